using System.Collections;
using System.Globalization;
using Brennow.Extensions;
using Engine;
using Engine.Tweening;
using Engine.Animation;
using Engine.UI;
using Master;

namespace Veko.Main;

/// <summary>
/// Removes leaving friends behind a short white-out, then tells the player one balloon at a time
/// which friends went away.
/// </summary>
public sealed class LeaveFriendsEffectController : Behaviour
{
    public const float LEAVE_MESSAGE_WAIT = 5.0f;
    public const float CoverFadeSeconds = 0.4f, CoveredSeconds = 1.2f;
    public const float BalloonSeconds = 5f, BalloonClosingSeconds = 2f;
    public const string LeaveMessageFormat = "<color=#fc0>{0}</color> が、どこかへ行ったみたいです";
    public const string StateParameter = "state";

    public float messageWaitTimer;
    public bool isAnimating;
    public Image? coverImage;
    public Transform? leaveMessageParent;
    public GameObject? leaveMessageTemplate;
    public readonly List<FriendController> leaveFriends = new();
    public readonly Queue<string> leaveMessages = new();

    /// <summary>Removes every friend of <see cref="leaveFriends"/> behind the cover.</summary>
    public IEnumerator ExecuteLeaveFriends()
    {
        isAnimating = true;
        ShowCover();
        yield return new WaitSeconds(CoveredSeconds);
        foreach (var friend in leaveFriends)
        {
            // A friend already taken away by something else is skipped.
            if (!friend) continue;
            EnqueueLeaveFriendMessage(friend.friendId);
            friend.Leave();
        }
        leaveFriends.Clear();
        yield return null;
        HideCover();
        isAnimating = false;
    }

    /// <summary>Queues the balloon of a friend known to the master tables; an unknown friend goes without one.</summary>
    public void EnqueueLeaveFriendMessage(long friendId)
    {
        if (Friend.GetById(friendId) is { } friend)
            leaveMessages.Enqueue(string.Format(CultureInfo.InvariantCulture, LeaveMessageFormat, friend.name));
    }

    public void ShowCover() => FadeCover(0, 1);

    public void HideCover() => FadeCover(1, 0);

    private void FadeCover(float from, float to)
    {
        if (!coverImage) return;
        Tween.Kill(this);
        Tween.Value(from, to, CoverFadeSeconds, ChangeCoverAlpha).SetEase(Ease.OutQuad).SetId(this);
    }

    public void ChangeCoverAlpha(float alpha)
    {
        if (coverImage) coverImage!.color = coverImage.color with { A = alpha };
    }

    protected override void Update()
    {
        // Balloons keep out of a modal's sight: the ones up hide and wait, the queued ones wait for it to close.
        bool covered = ModalOverPark.Shown;
        if (leaveMessageParent && leaveMessageParent!.gameObject.activeSelf == covered) leaveMessageParent.gameObject.SetActive(!covered);
        if (leaveMessages.Count > 0 && (isAnimating || GameContext.tavomanCastResultProcessNow || covered)) return;
        if (leaveMessages.Count > 0 && messageWaitTimer <= 0)
        {
            StartRoutine(PutLeaveMessage(leaveMessages.Dequeue()), nameof(PutLeaveMessage));
            messageWaitTimer = LEAVE_MESSAGE_WAIT;
            messageWaitTimer -= Time.deltaTime;
        }
        else if (messageWaitTimer > 0)
        {
            messageWaitTimer -= Time.deltaTime;
        }
    }

    /// <summary>One balloon: shown, then closing, then gone.</summary>
    public IEnumerator PutLeaveMessage(string text)
    {
        if (!leaveMessageTemplate || !leaveMessageParent) yield break;
        GameObject balloon = GameObject.Instantiate(leaveMessageTemplate!, leaveMessageParent);
        balloon.transform.SetParentPlain(leaveMessageParent!);
        if (balloon.transform is RectTransform rect) rect.anchoredPosition = System.Numerics.Vector2.Zero;
        balloon.SetActive(true);
        if (balloon.transform.Find("Balloon/Text")?.GetComponent<Text>() is { } label) label.text = text;
        // Its time counts while it can be seen.
        float shown = 0;
        while (shown < BalloonSeconds)
        {
            yield return null;
            if (!ModalOverPark.Shown) shown += Time.deltaTime;
        }
        if (balloon) balloon.GetComponent<Animator>()?.SetInteger(StateParameter, 1);
        yield return new WaitSeconds(BalloonClosingSeconds);
        if (balloon) Destroy(balloon);
    }
}
