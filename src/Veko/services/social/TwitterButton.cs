/*
 * Runs one share at a time through two routines: the first makes sure of a login, the second
 * prepares the picture and text and waits for the compose sheet to report back. isTweet is the
 * lock, taken at the click and released on each way out, whether login failure, missing
 * precondition or outcome. Subclasses supply the text and tags, which are read only when the sheet
 * is about to open. The screen orientation is saved before the sheet and forced back after login
 * or an outcome.
 */
using System.Collections;
using System.Globalization;
using Brennow;
using Engine;
using Tellun;
using Veko.Common;
using Orientation = Veko.Service.Topic.ScreenOrientation;

namespace Veko.Service;

/// <summary>Base of the share buttons: logs in when needed, optionally captures the screen, opens the compose sheet.</summary>
public abstract class TwitterButton : Behaviour
{
    public const string ScreenShotPath = "images/ScreenShot.png";
    private const string LoginRoutine = "Login";
    private const string TweetRoutine = "Tweet";

    public string message = "";
    public string[] hashTags = [];
    public bool isScreenShot;
    /// <summary>
    /// Must be non-null for a share to go ahead, even when a capture will replace it, because the
    /// check comes first. A finished share clears it, so it has to be set again before the next
    /// one.
    /// </summary>
    public string? screenShotName;
    public bool captureScreenShot;
    public bool isTweet;
    public bool tweetSuccessCallBackReceived;
    public bool tweetFailureCallBackReceived;
    public bool tweetCancedCallBackReceived;

    public abstract string Message();

    public abstract string[] HashTags();

    protected virtual void OnAwake()
    {
    }

    /// <summary>
    /// Sealed so that subclasses do their set-up in OnAwake.
    /// </summary>
    protected sealed override void Awake() => OnAwake();

    /// <summary>The click: ignored while a share runs.</summary>
    public void TwitterStart()
    {
        if (isTweet) return;
        isTweet = true;
        StopRoutine(LoginRoutine);
        StartRoutine(LoginRoutine, LoginThenTweet());
    }

    private IEnumerator LoginThenTweet()
    {
        TwitterSessionManager.Initialize();
        yield return null;
        if (TwitterSessionManager.IsLogin())
        {
            RestartTweet();
            yield break;
        }
        TwitterSessionManager.Login(
            () =>
            {
                RestartTweet();
                Publisher.Publish(Orientation.Request.ForceDefault);
            },
            () =>
            {
                isTweet = false;
                Publisher.Publish(Orientation.Request.ForceDefault);
            });
    }

    private void RestartTweet()
    {
        // The login answer may arrive after the button was destroyed, when no routine can be
        // started on it.
        if (!this) return;
        StopRoutine(TweetRoutine);
        StartRoutine(TweetRoutine, Tweet());
    }

    private IEnumerator Tweet()
    {
        if (!TwitterSessionManager.IsLogin() || screenShotName is null)
        {
            isTweet = false;
            yield break;
        }
        if (captureScreenShot)
        {
            Directory.CreateDirectory(Path.Combine(PersistentData.Path, "images"));
            var capture = gameObject.GetComponent<ScreenCapture>() ?? gameObject.AddComponent<ScreenCapture>();
            yield return capture.Capture(ScreenShotPath, null);
            screenShotName = ScreenShotPath;
        }
        Publisher.Publish(Orientation.Request.SaveCurrent);
        // Cleared before the sheet opens, since one flag left from the last share would end the
        // wait below at once.
        tweetSuccessCallBackReceived = tweetFailureCallBackReceived = tweetCancedCallBackReceived = false;

        var order = new TwitterSessionManager.TwitterCompose
        {
            message = Message(),
            hashTags = HashTags(),
            successCallback = _ => Outcome(ref tweetSuccessCallBackReceived),
            failureCallback = _ => Outcome(ref tweetFailureCallBackReceived),
            cancelCallback = () => Outcome(ref tweetCancedCallBackReceived),
        };
        if (isScreenShot)
        {
            string address = string.Format(CultureInfo.InvariantCulture, "file://{0}", Path.Combine(PersistentData.Path, screenShotName));
            // Captures reuse one path, so the time in the query keeps the address from being the
            // same for each share.
            order.imageUri = string.Format(CultureInfo.InvariantCulture, "{0}?_time={1}", address, UnixTime.Now());
        }
        TwitterSessionManager.Composer(order);
        while (!(tweetSuccessCallBackReceived || tweetFailureCallBackReceived || tweetCancedCallBackReceived)) yield return null;
        screenShotName = null;
        isTweet = false;
    }

    private static void Outcome(ref bool flag)
    {
        // The turn back is requested before the flag lets the waiting routine finish.
        Publisher.Publish(Orientation.Request.ForceDefault);
        flag = true;
    }
}
