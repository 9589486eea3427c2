/*
 * Answers the Main.Request.AppearAnimation topics one at a time: the requester decides the order,
 * and no step here starts the next. The close step keeps its cover in friendAppearAnimation until
 * the open step plays it out and destroys it; the tap overlay is held in friendTapScreen until its
 * destroy request. Cover, overlay and experience bar are made by Load, which names each child
 * after its path, and that name is how a repeated request is recognised. The camera is not touched
 * here: flight and zoom are published as requests that AreaCameraHandler carries out.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Main;

/// <summary>
/// Plays the steps of a friend's arrival as the presentation asks for them, one request topic per step,
/// reporting each step's end where the requester waits for it: the cover, the camera flight to the friend,
/// the tap overlay, the reward icons and the experience bar. Cover, overlay and bar are its children while up.
/// </summary>
public sealed class AppearFriendsEffectController : Behaviour
{
    public const string FRIENDS_REWARD_DIR = "friendsReward";
    /// <summary>
    /// Each is both the Resources path and, through Load, the name that transform.Find looks for.
    /// Find reads a slash as a step down the hierarchy, so a path with a slash would not match the
    /// child named after it.
    /// </summary>
    public const string CoverPath = "FriendAppearAnimation", TapScreenPath = "FriendTapScreen", LevelUpPath = "LevelUp";
    public const string RewardPath = FRIENDS_REWARD_DIR + "/FriendsReward";
    public const string UICanvasName = "UI Canvas";
    public const float CoverZoom = 760f, CoverZoomSeconds = 1.8f;
    public const float FollowSeconds = 1.2f, FriendZoom = 380f, FriendZoomSeconds = 1f;
    public static readonly Vector2 FollowOffset = new(0, 120);
    public const float RewardSpacing = 250f, RewardDrop = 380f, RewardSeconds = 0.6f, RewardStagger = 0.16f;

    public GameObject? friendAppearAnimation;
    public GameObject? friendTapScreen;

    /// <summary>
    /// Reward icons do not count, since they hang under the UI canvas and not under this object.
    /// </summary>
    public bool isWorking => transform.childCount > 0;

    protected override void Awake()
    {
        this.Subscribe("Main.Request.AppearAnimationCloseCoverBegin", () => StartRoutine(PlayFriendAppearCloseAnimation(), nameof(PlayFriendAppearCloseAnimation)));
        this.Subscribe("Main.Request.AppearAnimationOpenCoverBegin", () => StartRoutine(PlayFriendAppearOpenAnimation(), nameof(PlayFriendAppearOpenAnimation)));
        this.Subscribe<Vector3, Transform?>("Main.Request.AppearAnimationZoomToPosition", CameraToPosition);
        this.Subscribe<bool, long>("Main.Request.AppearAnimationFriendTapBegin", (first, id) => StartRoutine(OpenFriendTapScreen(first, id), nameof(OpenFriendTapScreen)));
        this.Subscribe("Main.Request.AppearAnimationFriendTapDestroy", DestroyFriendTapScreen);
        this.Subscribe<Vector3, FriendTakeReward?>("Main.Request.AppearAnimationFriendRewardBegin", AnimateReward);
        this.Subscribe<FriendTakeReward?, int>("Main.Request.AppearAnimationGainExpBegin", (reward, k) => StartRoutine(AnimateLevelUp(reward, k), nameof(AnimateLevelUp)));
    }

    public IEnumerator PlayFriendAppearCloseAnimation()
    {
        if (transform.Find(CoverPath)) yield break;
        GameObject? cover = null;
        yield return Load(CoverPath, o => cover = o);
        if (cover is null) yield break;
        friendAppearAnimation = cover;
        // Publishing does not wait, so the zoom runs in the camera handler while the intro plays;
        // the finish message waits for both the intro and the closing.
        this.Publish("Main.Request.OrthographicSizeAnim", CoverZoom, Ease.OutQuad, CoverZoomSeconds);
        var animation = cover.GetComponent<FriendAppearAnimation>()!;
        yield return animation.IntroAnimation();
        yield return animation.CloseAnimation();
        this.Publish("Main.Request.AppearAnimationCloseCoverFinish");
    }

    public IEnumerator PlayFriendAppearOpenAnimation()
    {
        if (!friendAppearAnimation)
        {
            // With no cover to open, the same two messages go out in the same order after one
            // frame, so a requester waiting for them still moves on.
            yield return null;
            this.Publish("Main.Notice.FriendAppearAnimationFinished");
            this.Publish("Main.Request.AppearAnimationOpenCoverFinish");
            yield break;
        }
        yield return friendAppearAnimation!.GetComponent<FriendAppearAnimation>()!.OpenAnimation();
        this.Publish("Main.Notice.FriendAppearAnimationFinished");
        Destroy(friendAppearAnimation);
        friendAppearAnimation = null;
        this.Publish("Main.Request.AppearAnimationOpenCoverFinish");
    }

    public void CameraToPosition(Vector3 position, Transform? follow)
    {
        // The move goes first because its handler kills a running zoom tween; sent the other way
        // round, the zoom below would be cancelled at once.
        this.Publish("Main.Request.ChangeCameraPositionAnimAndFollow", new CameraMoveProperties
        {
            pos = new Vector2(position.X, position.Y), followTransform = follow, followOffset = FollowOffset, duration = FollowSeconds,
        });
        this.Publish("Main.Request.OrthographicSizeAnim", FriendZoom, Ease.InBack, FriendZoomSeconds);
    }

    public IEnumerator OpenFriendTapScreen(bool isFirstAppear, long friendId)
    {
        if (transform.Find(TapScreenPath)) yield break;
        GameObject? overlay = null;
        yield return Load(TapScreenPath, o => overlay = o);
        if (overlay is null) yield break;
        friendTapScreen = overlay;
        var screen = overlay.GetComponent<FriendTapScreen>()!;
        screen.isFirstAppear = isFirstAppear;
        screen.friendId = friendId;
        this.Publish("Main.Request.AppearAnimationFriendTapFinish");
    }

    public void DestroyFriendTapScreen()
    {
        if (friendTapScreen) Destroy(friendTapScreen);
        friendTapScreen = null;
    }

    /// <summary>The icons start at the canvas centre (the friend's position is not used) and fan out in a row below it.</summary>
    public void AnimateReward(Vector3 position, FriendTakeReward? reward)
    {
        if (reward is null) return;
        var template = Resources.Load<GameObject>(RewardPath);
        var canvas = GameObject.Find(UICanvasName);
        if (template is null || canvas is null) return;
        var icons = new List<GameObject>();
        void Add(long amount, Action<FriendsRewardView> draw)
        {
            // A zero amount makes no icon, so the row closes up and n counts just the kinds
            // received.
            if (amount == 0) return;
            var icon = Instantiate(template, canvas.transform);
            icon.name = template.name;
            icon.transform.localPosition = Vector3.Zero;
            icon.transform.localScale = Vector3.One;
            if (icon.GetComponent<FriendsRewardView>() is { } view) draw(view);
            icons.Add(icon);
        }
        Add(reward.take_coin, v => v.DrawCoin(reward.take_coin));
        Add(reward.take_wood, v => v.DrawMaterial(0, reward.take_wood));
        Add(reward.take_cloth, v => v.DrawMaterial(1, reward.take_cloth));
        Add(reward.take_stone, v => v.DrawMaterial(2, reward.take_stone));
        Add(reward.take_gum, v => v.DrawMaterial(3, reward.take_gum));
        Add(reward.take_iron, v => v.DrawMaterial(4, reward.take_iron));
        int n = icons.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 from = icons[i].transform.localPosition;
            // Centres the row on the starting x: three icons land at -250, 0 and 250, two at -125
            // and 125, each 380 lower.
            var to = new Vector3(from.X + i * RewardSpacing - (n - 1) * RewardSpacing * 0.5f, from.Y - RewardDrop, 0);
            var tween = Tween.LocalMove(icons[i].transform, to, RewardSeconds).SetDelay(i * RewardStagger).SetEase(Ease.OutElastic);
            // The last icon has the longest delay and so lands last: of three, it starts after
            // 0.32 s and ends at 0.92 s, and its end alone reports the step.
            if (i == n - 1) tween.OnComplete(AnimateRewardFinished);
        }
    }

    public void AnimateRewardFinished() => this.Publish("Main.Request.AppearAnimationFriendRewardFinish");

    public IEnumerator AnimateLevelUp(FriendTakeReward? reward, int levelupCount)
    {
        // A bar already up is left to run; this request is answered after one frame, so its sender
        // does not wait for a second bar.
        if (transform.Find(LevelUpPath))
        {
            yield return null;
            this.Publish("Main.Request.AppearAnimationGainExpFinish");
            yield break;
        }
        GameObject? barObject = null;
        yield return Load(LevelUpPath, o => barObject = o);
        if (barObject is null) yield break;
        var bar = barObject.GetComponent<ExpBar>()!;
        Fill(bar, reward, levelupCount);
        yield return bar.StartAnim();
        Destroy(barObject);
        this.Publish("Main.Request.AppearAnimationGainExpFinish");
    }

    /// <summary>The bar starts from the level before the gain; after level-ups its level is full.</summary>
    public static void Fill(ExpBar bar, FriendTakeReward? reward, int levelupCount)
    {
        // Without a reward the id is 0, and values the lookups do not find fall back to 0 or are
        // left unset.
        long friendId = reward?.friend_id ?? 0;
        var userFriend = DataCache.UserFriendDict.GetValueOrDefault(friendId);
        var master = Friend.GetById(friendId);
        // The cached level is taken as the one after the gain. At level 5 with 2 level-ups the bar
        // runs from level 3 to 5, needs NeedExpToLevel(4) and starts with currentExp equal to it;
        // with no level-up it stays at 5, needs NeedExpToLevel(6) and starts from
        // expInCurrentLevel.
        long level = userFriend?.level ?? 0;
        if (master is not null) bar.assetInfo = master.GetIconAssetInfo();
        bar.nextExp = Master.FriendLevelup.NeedExpToLevel((int)(level - levelupCount + 1));
        bar.currentExp = levelupCount <= 0 ? userFriend?.expInCurrentLevel ?? 0 : bar.nextExp;
        bar.takeExp = reward?.take_exp ?? 0;
        bar.level = level - levelupCount;
        bar.finishedLevel = level;
        bar.levelupCount = levelupCount;
    }

    /// <summary>
    /// An iterator cannot have out parameters, so the new object is handed back through made. When
    /// the asset is missing, made is not called and the caller's variable stays null, which is what
    /// the callers test after the wait.
    /// </summary>
    private IEnumerator Load(string path, Action<GameObject> made)
    {
        var request = Resources.LoadAsync<GameObject>(path);
        yield return request;
        if (request.asset is not GameObject template) yield break;
        var obj = Instantiate(template, transform);
        obj.name = path;
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localScale = Vector3.One;
        made(obj);
    }
}
