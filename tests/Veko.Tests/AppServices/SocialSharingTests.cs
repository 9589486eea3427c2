using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Tests.Service;

namespace Veko.Tests.AppServices;

public class SocialSharingTests
{
    private static VekoTwitterButton Button(string message = "#FriendsName#と遊んだよ #FriendsName#!")
    {
        var button = new GameObject("Share").AddComponent<VekoTwitterButton>();
        button.message = message;
        button.hashTags = ["はびとりー"];
        return button;
    }

    [Fact]
    public void The_message_names_the_friend_everywhere_and_ends_with_the_title_tag_and_site()
    {
        using var host = new HeadlessHost();
        var button = Button();
        Assert.Equal("と遊んだよ ! " + Config.Share.MessageSuffix.TrimStart(), button.Message());
        Publisher.Publish("Twitter.Request.FriendsName", "ウモ");
        Assert.Equal("ウモと遊んだよ ウモ! #うものフレンズはびとりー https://www.veko.example/", button.Message());
        var tags = button.HashTags();
        Assert.NotSame(button.hashTags, tags);
        Assert.Equal(button.hashTags, tags);
    }

    /// <summary>The player closes the login's alert, as the network's sheet is closed; the login then completes.</summary>
    internal static void CloseLinkAlert(HeadlessHost host)
    {
        host.RunUntil(() => NativeAlert.Showing?.Title == SocialSdk.LinkTitle, 5, "the link's alert");
        NativeAlert.OkButton!.onClick.Invoke();
        host.Step(2);
    }

    [Fact]
    public void A_share_logs_in_saves_picture_and_text_in_the_data_folder_says_where_and_turns_the_screen_back()
    {
        using var host = new HeadlessHost();
        using var topics = new TopicLog();
        string picture = Path.Combine(PersistentData.Path, "images", "ScreenShot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(picture, [0x89, 0x50, 0x4E, 0x47]);
        var button = Button();
        button.isScreenShot = true;
        button.screenShotName = TwitterButton.ScreenShotPath;
        Publisher.Publish("Twitter.Request.FriendsName", "ウモ");

        button.TwitterStart();
        button.TwitterStart();  // ignored while the first runs
        CloseLinkAlert(host);
        host.RunUntil(() => !button.isTweet, 5, "share done");

        Assert.True(button.tweetSuccessCallBackReceived);
        Assert.Null(button.screenShotName);
        Assert.Equal(1, SocialSdk.Calls.Count(c => c == "Login"));
        var text = Assert.Single(Directory.GetFiles(SocialSdk.ShareFolder, "share-*.txt"));
        Assert.Equal(["ウモと遊んだよ ウモ! #うものフレンズはびとりー https://www.veko.example/", "#はびとりー"], File.ReadAllLines(text));
        var copy = Assert.Single(Directory.GetFiles(SocialSdk.ShareFolder, "share-*.png"));
        Assert.Equal(File.ReadAllBytes(picture), File.ReadAllBytes(copy));
        // Named by the moment, beside its text, in the game's data folder; the player is told where.
        Assert.Matches(@"^share-\d{4}-\d{2}-\d{2}-\d{6}\.png$", Path.GetFileName(copy));
        Assert.Equal(Path.ChangeExtension(copy, ".txt"), text);
        Assert.StartsWith(PersistentData.Path, copy);
        // Where, in the player's words: the folder by its name in the game's data, not the machine's full path.
        Assert.Equal((SocialSdk.SavedTitle, "シェアしました。\nゲームのデータフォルダの「"
            + Path.GetFileName(SocialSdk.ShareFolder) + "」に\n「" + Path.GetFileName(copy) + "」と「" + Path.GetFileName(text) + "」を ほぞんしました。"),
            NativeAlert.Alerts[^1]);
        Assert.Equal((SocialSdk.LinkTitle, SocialSdk.LinkedMessage), NativeAlert.Alerts[^2]);
        Assert.DoesNotContain(SocialSdk.ShareFolder, NativeAlert.Alerts[^1].Message);
        // Login done (the share starts, saving the orientation, then the login forces it back), then the post's outcome.
        Assert.Equal(["ScreenOrientation.Request.SaveCurrent", "ScreenOrientation.Request.ForceDefault", "ScreenOrientation.Request.ForceDefault"],
            topics.Topics("ScreenOrientation."));

        // The name was used up: the next tap ends at once without a post.
        button.TwitterStart();
        host.Step(3);
        Assert.False(button.isTweet);
        Assert.Single(Directory.GetFiles(SocialSdk.ShareFolder, "share-*.txt"));
    }

    /// <summary>
    /// The first share links the account on the way: the link's alert is closed before the screen is captured,
    /// so the picture posted is of the screen shared, not of the alert.
    /// </summary>
    [Fact]
    public void A_first_share_captures_the_screen_only_once_the_link_s_alert_is_closed()
    {
        using var host = new HeadlessHost();
        var overAtCapture = new List<(string Title, string Message)?>();
        Screenshots.Capturer = path =>
        {
            overAtCapture.Add(NativeAlert.Showing);
            File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 7]);
        };
        try
        {
            var button = Button();
            button.isScreenShot = button.captureScreenShot = true;
            button.screenShotName = TwitterButton.ScreenShotPath;
            button.TwitterStart();
            host.RunUntil(() => NativeAlert.Showing is not null, 5, "the link's alert");
            host.Advance(1);
            Assert.Empty(overAtCapture);

            CloseLinkAlert(host);
            host.RunUntil(() => !button.isTweet, 5, "share done");
            Assert.Equal([null], overAtCapture);
            Assert.True(button.tweetSuccessCallBackReceived);
            Assert.Equal([0x89, 0x50, 0x4E, 0x47, 7], File.ReadAllBytes(Assert.Single(Directory.GetFiles(SocialSdk.ShareFolder, "share-*.png"))));
        }
        finally { Screenshots.Capturer = null; }
    }

    [Fact]
    public void A_missing_picture_fails_the_post_and_the_button_returns_to_idle()
    {
        using var host = new HeadlessHost();
        var button = Button();
        button.isScreenShot = true;
        button.screenShotName = "images/none.png";
        button.TwitterStart();
        CloseLinkAlert(host);
        host.RunUntil(() => !button.isTweet, 5, "share done");
        Assert.True(button.tweetFailureCallBackReceived);
        Assert.False(Directory.Exists(SocialSdk.ShareFolder) && Directory.GetFiles(SocialSdk.ShareFolder).Length > 0);
    }

    [Fact]
    public void The_link_button_logs_in_and_out_and_says_which()
    {
        using var host = new HeadlessHost();
        var (button, label) = LinkButton();
        host.Step();
        Assert.Equal("Twitter連携", label.text);
        int alerts = NativeAlert.Alerts.Count;

        // Each flip is told, as the network's own login and logout would show themselves.
        button.onClick.Invoke();
        CloseLinkAlert(host);
        Assert.Equal("Twitter連携解除", label.text);
        Assert.True(TwitterSessionManager.IsLogin());
        Assert.Equal(1, button.onClick.listenerCount);
        Assert.Equal([(SocialSdk.LinkTitle, SocialSdk.LinkedMessage)], NativeAlert.Alerts.Skip(alerts));

        button.onClick.Invoke();
        Assert.Equal("Twitter連携", label.text);
        Assert.False(TwitterSessionManager.IsLogin());
        Assert.Contains("Logout", SocialSdk.Calls);
        Assert.Equal((SocialSdk.LinkTitle, SocialSdk.UnlinkedMessage), NativeAlert.Alerts[^1]);
    }

    private static (Button, Text) LinkButton()
    {
        var go = new GameObject("Link", typeof(RectTransform));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        go.AddComponent<TwitterCollaborationButton>().text = label;
        return (button, label);
    }

    /// <summary>
    /// A link stays with the player who made it: the data folder's next player (a new registration, a take-over)
    /// sees the logged-out label, and its own link is told like any other.
    /// </summary>
    [Fact]
    public void A_player_who_never_linked_sees_the_link_label_where_another_player_linked()
    {
        using var host = new HeadlessHost();
        long before = Veko.Service.API.DataCache.UserId;
        try
        {
            Veko.Service.API.DataCache.UserId = 100000001;
            TwitterSessionManager.Login(null, null);
            CloseLinkAlert(host);
            Assert.True(TwitterSessionManager.IsLogin());

            Veko.Service.API.DataCache.UserId = 100000002;
            var (button, label) = LinkButton();
            host.Step();
            Assert.Equal("Twitter連携", label.text);
            int alerts = NativeAlert.Alerts.Count;
            button.onClick.Invoke();
            CloseLinkAlert(host);
            Assert.Equal("Twitter連携解除", label.text);
            Assert.Equal([(SocialSdk.LinkTitle, SocialSdk.LinkedMessage)], NativeAlert.Alerts.Skip(alerts));

            // The first player back on this data folder finds the other's link gone, not its own.
            Veko.Service.API.DataCache.UserId = 100000001;
            Assert.False(TwitterSessionManager.IsLogin());
            Assert.Null(SocialSdk.StoredSession());

            // A link an earlier version stored, with no player recorded, stays with the player now playing.
            TwitterSessionManager.Login(null, null);
            CloseLinkAlert(host);
            SettingsStore.DeleteKey(TwitterSessionManager.OwnerKey);
            Assert.True(TwitterSessionManager.IsLogin());
            Assert.EndsWith("/100000001", SettingsStore.GetString(TwitterSessionManager.OwnerKey));
        }
        finally
        {
            Veko.Service.API.DataCache.UserId = before;
        }
    }

    [Fact]
    public void The_session_of_an_earlier_login_is_taken_at_the_next_start()
    {
        using var host = new HeadlessHost();
        TwitterSessionManager.Login(null, null);
        CloseLinkAlert(host);
        Assert.True(TwitterSessionManager.IsLogin());
        Engine.Object.Destroy(TwitterSessionManager.manager!.gameObject);
        host.Step();
        Assert.Null(TwitterSessionManager.manager);

        TwitterSessionManager.Initialize();
        host.Step();
        Assert.True(TwitterSessionManager.IsLogin());
    }
}
