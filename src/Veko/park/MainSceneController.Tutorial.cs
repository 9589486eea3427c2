using System.Collections;
using System.Numerics;
using Brennow;
using Brennow.Colors;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;
using static Veko.GameContext;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Main;

public sealed partial class MainSceneController
{
    public const string TutorialMusic = "bgm02";
    public const long TutorialFriendId = 10001001;
    public const int TutorialFriendMotionKind = 1;
    public const string TutorialEndTopic = "Main.Notice.TutorialEnd";
    public const string TutorialAppearResponseTopic = "Main.Request.TutorialAppearFriendAPIResponse";
    public const float TutorialFadeSeconds = 3;

    /// <summary>
    /// The park buttons the tutorial hides until its end: every way out of the park, so a new player leaves it
    /// neither into screens with nothing of theirs yet (no friend met) nor into a rerun; only the bun button stays.
    /// </summary>
    public static readonly string[] TutorialHiddenButtons =
    [
        "UI Canvas/Panel/Contents/InvisibleGroup/ChallengeButton", "UI Canvas/Panel/Contents/InvisibleGroup/VisibleButton",
        "UI Canvas/Panel/Contents/InvisibleGroup/ToyButton", "UI Canvas/Panel/Contents/InvisibleGroup/MenuButton",
        "UI Canvas/Panel/Contents/InvisibleGroup/AttractionButton", "UI Canvas/Panel/Contents/InvisibleGroup/GachaButton",
        "UI Canvas/Panel/Contents/InvisibleGroup/AreaListButton", "UI Canvas/Panel/Contents/InvisibleGroup/FriendListButton",
    ];

    // The first friend's forced arrival, as the server answered it.
    private TavomanCastResult tutorialCastResult = new();

    /// <summary>The forced first arrival's area-request fields, in order.</summary>
    public static Dictionary<string, object?> TutorialAreaFields(long areaId, long playerid) => new()
    {
        ["area_id"] = areaId,
        ["quick_appear"] = true,
        ["friend_id"] = (int)TutorialFriendId,
        ["friend_motion_kind"] = TutorialFriendMotionKind,
        ["playerid"] = playerid,
    };

    /// <summary>The first-run tutorial: the guide's texts, the name, the free bun, the first friend, two picture pages.</summary>
    public IEnumerator TutorialMain()
    {
        this.Publish("AndroidBackButton.Notice.OnOff", false);
        this.Publish("Adjust.Notice.AdjustEvent", AdjustManager.VekoEvent.TutorialStartOnce);
        SetTutorialButtonsActive(false);
        this.Publish(AudioTopic.Request.BGM.Stop);
        float counter = 0;
        while ((AudioService.isBgmEnvPlaying || AudioService.isBgmNormalPlaying) && counter < MusicStopWaitLimit)
        {
            counter += Time.fixedDeltaTime;
            yield return null;
        }

        tutorialProgress = TP.Began;
        gamePhase = GP.Tutorial1;
        depthBackFinished = false;
        var depthBack = this.Subscribe("BackGroundFrame.Notice.DepthBackFinished", () => depthBackFinished = true);
        this.Publish("BackGroundFrame.Request.DepthBack");
        while (!depthBackFinished) yield return null;
        depthBack.Subscriber.Unsubscribe(depthBack);

        bgmPlayBegan = false;
        this.Publish(AudioTopic.Request.BGM.LoadAndPlay, TutorialMusic);
        while (!bgmPlayBegan) yield return null;

        float elapsed = 0;
        while (elapsed < TutorialFadeSeconds)
        {
            if (board) board!.color = ColorF.Lerp(ColorF.FromColor32(White.opaque), ColorF.FromColor32(White.clear), elapsed / TutorialFadeSeconds);
            elapsed += Time.fixedDeltaTime;
            yield return null;
        }
        if (board) board!.gameObject.SetActive(false);
        yield return new WaitRealSeconds(0.5f);

        yield return Navigation(4);
        yield return Navigation(TP.TellMeYourName, 5);

        modalNoticeClosed = false;
        this.Publish(ModalTopic.Request.Open, "UserNameEntryModal", (object?)null);
        while (!modalNoticeClosed) yield return null;
#if VEKO_DEBUG
        // The name entry's skip button jumps to the last text: straight to the end.
        if (tutorialProgress != TP.TellMeYourName)
        {
            yield return TutorialEnd();
            yield break;
        }
#endif
        tutorialProgress = TP.NameEntryFinished;
        yield return Navigation(TP.TextExplain01, 6);
        yield return Navigation(TP.TextExplain02, 7);
        yield return Navigation(TP.TextExplain03, 8);
        yield return Navigation(TP.TextExplain04, 10);

        // The bun button moves the tutorial on when tapped; the guide's box stays until then.
        tutorialProgress = TP.TavomanSelectButtonRequest;
        naviModalNoticeOpened = false;
        naviModalNoticeClosed = false;
        this.Publish(Service.Topic.NavigationModal.Request.Tutorial);
        while (!naviModalNoticeOpened) yield return null;
        this.Publish(AudioTopic.Request.Voice.Tutorial, 13);
        while (tutorialProgress != TP.TavomanSelectButtonSelected) yield return null;

        // The bun selection hands out the free bun and moves the tutorial on.
        this.Publish(ModalTopic.Request.OpenToOverlap, Modal.TavomanSelect, (object?)null);
        while (tutorialProgress != TP.TavomanSelectModalTapSelected) yield return null;

        yield return Navigation(TP.TextExplain10, 15);
        yield return Navigation(TP.TextExplain11, 18);
        yield return new WaitRealSeconds(1);

        yield return AnsweredOnce("Main.Request.AppearAnimationCloseCoverBegin", "Main.Request.AppearAnimationCloseCoverFinish");

        tutorialCastResult = new TavomanCastResult();
        bool answered = false;
        var response = this.Subscribe(TutorialAppearResponseTopic, () => answered = true);
        ApiUtil.Request<Service.API.Area>(TutorialAreaFields(DataCache.User?.last_accessed_area_id ?? 1, DataCache.User?.playerid ?? 0), answer =>
        {
            tutorialCastResult = answer.GetTavomanCastResult() ?? new TavomanCastResult();
            this.Publish(ToyController.MakeFriendTopic, tutorialCastResult, 0, true);
            this.Publish(TutorialAppearResponseTopic);
        });
        while (!answered) yield return null;
        response.Subscriber.Unsubscribe(response);

        yield return AnsweredOnce("Main.Request.AppearAnimationOpenCoverBegin", "Main.Request.AppearAnimationOpenCoverFinish");

        // An answer without the arrival (or its spot) skips the steps that read it; the tutorial goes on.
        if (tutorialCastResult.friend_appear_first.Count > 0 && tutorialCastResult.friend_appear.Count > 0)
            yield return PresentTutorialFriend(tutorialCastResult);

        this.Publish("Main.Request.OrthographicSizeAnim", 480f, Ease.OutQuad, 1.6f);
        this.Publish("Main.Request.UnSetCameraFollow");
        tutorialProgress = TP.FriendAppeared;
        yield return new WaitRealSeconds(2);

        yield return Navigation(TP.TextExplain20, 21);
        yield return Navigation(TP.TextExplain21, 22);
        yield return Navigation(TP.TextExplain22, 23);
        yield return Navigation(TP.TextExplain24, 25);
        yield return Navigation(TP.TextExplain25, 27);

        yield return TutorialImages(TP.ImageExplain1);
        tutorialProgress = TP.ImageExplain1Finished;
        yield return Navigation(TP.TextExplain30, 28);
        yield return Navigation(TP.TextExplain31, 31);
        yield return Navigation(TP.TextExplain32, 32);

        yield return TutorialImages(TP.ImageExplain2);
        tutorialProgress = TP.ImageExplain2Finished;
        yield return Navigation(TP.TextExplain40, 33);
        yield return Navigation(TP.TextExplain41, 34);

        yield return TutorialEnd();
    }

    private IEnumerator PresentTutorialFriend(TavomanCastResult result)
    {
        long friendId = result.friend_appear_first[0].friend_id;
        Transform? target = GameObject.Find("Area/Toys")?.GetComponentsInChildren<FriendController>().FirstOrDefault(f => f.friendId == friendId)?.centerPoint
            ?? GameObject.Find("Area/Toys/1")?.transform;
        Vector3 position = target?.position ?? Vector3.Zero;
        bool tapClosed = false;
        var tap = this.Subscribe<long>("Main.Request.FriendTapScreenClose", _ => tapClosed = true);
        this.Publish("Main.Request.AppearAnimationZoomToPosition", position, target);
        this.Publish("Main.Request.AppearAnimationFriendTapBegin", true, friendId);
        while (!tapClosed) yield return null;
        tap.Subscriber.Unsubscribe(tap);

        this.Publish(AudioTopic.Request.Voice.FriendName, (int)friendId, true);
        this.Publish(AudioTopic.Request.SE.PlayJingleName, TavomanCastResultProcessor.JingleModalGet);
        this.Publish("Main.Request.SetCameraFollowOffset", new Vector2(0, -20), 0.8f);
        modalNoticeClosed = false;
        this.Publish(ModalTopic.Request.Open, TavomanCastResultProcessor.NewAppearModal, (object?)friendId);
        while (!modalNoticeClosed) yield return null;

        this.Publish("Main.Request.SetCameraFollowOffset", new Vector2(0, 120), 1.2f);
        var appear = result.friend_appear[0];
        var reward = result.tap_event_friend_take_reward.FirstOrDefault(r => r.friend_id == friendId);
        ToySpot? spot = DataCache.UserAreaDict.TryGetValue(DataCache.User?.last_accessed_area_id ?? 1, out var area)
            ? area.area_rests.FirstOrDefault(r => r.rest_no == appear.area_rest_no)?.toy_spots?.FirstOrDefault(s => s.toy_spot_no == appear.toy_spot_no)
            : null;
        if (spot is not null)
        {
            naviModalNoticeClosed = false;
            this.Publish(Service.Topic.NavigationModal.Request.Start, "NavigationModal.CallPhase.Habitory", (object?)(int)friendId,
                (IReadOnlyList<string>?)(spot.navigation_friend_bodys ?? []));
            this.Publish("Main.Request.AppearAnimationFriendRewardBegin", position, reward);
            while (!naviModalNoticeClosed) yield return null;
        }

        TavomanCastResultProcessor.DestroyRewardViews();
        this.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams
        {
            coin = reward?.take_coin ?? 0, wood = reward?.take_wood ?? 0, cloth = reward?.take_cloth ?? 0,
            stone = reward?.take_stone ?? 0, gum = reward?.take_gum ?? 0, iron = reward?.take_iron ?? 0,
        });
        this.Publish("Main.Request.AppearAnimationFriendTapDestroy");
        var levelup = result.tap_event_friend_levelup.FirstOrDefault(l => l.friend_id == friendId);
        int levelups = levelup is null ? 0 : (int)(levelup.after_level - levelup.before_level);
        bool expFinished = false;
        var exp = this.Subscribe("Main.Request.AppearAnimationGainExpFinish", () => expFinished = true);
        this.Publish("Main.Request.AppearAnimationGainExpBegin", reward, levelups);
        while (!expFinished) yield return null;
        exp.Subscriber.Unsubscribe(exp);
    }

    /// <summary>Opens the normal park: buttons, back key, polling and the stored clear flag.</summary>
    public IEnumerator TutorialEnd()
    {
        this.Publish(AudioTopic.Request.BGM.FadeOut, 0.5f);
        yield return new WaitRealSeconds(0.5f);
        yield return AnsweredOnce(AreaTapHandler.SparklesRequest, AreaTapHandler.SparklesFinished);

        SetTutorialButtonsActive(true);
        this.Publish("AndroidBackButton.Notice.OnOff", true);
        tutorialProgress = TP.Finished;
        gamePhase = GP.NotSet;
        FriendAppearCheckService.StartUp();
        this.Publish(NeighbourTopics.FriendAppearCheckStart);
        SettingsStore.SetInt(TitleSceneController.TutorialClearKey, 1);
        SettingsStore.Save();
        this.Publish("Adjust.Notice.AdjustEvent", AdjustManager.VekoEvent.TutorialClearOnce);
        this.Publish(TutorialEndTopic);
        CheckNoonNightChange();
    }

    /// <summary>One guide text: the navigation modal shows the text of the current progress while the voice plays.</summary>
    private IEnumerator Navigation(int voice)
    {
        naviModalNoticeOpened = false;
        naviModalNoticeClosed = false;
        this.Publish(Service.Topic.NavigationModal.Request.Tutorial);
        while (!naviModalNoticeOpened) yield return null;
        this.Publish(AudioTopic.Request.Voice.Tutorial, voice);
        while (!naviModalNoticeClosed) yield return null;
        this.Publish(AudioTopic.Request.Voice.Stop);
    }

    private IEnumerator Navigation(TP progress, int voice)
    {
        tutorialProgress = progress;
        return Navigation(voice);
    }

    private IEnumerator TutorialImages(TP progress)
    {
        tutorialProgress = progress;
        modalNoticeClosed = false;
        this.Publish(ModalTopic.Request.Open, "TutorialImageModal", (object?)null);
        while (!modalNoticeClosed) yield return null;
        yield return new WaitRealSeconds(0.5f);
    }

    /// <summary>Publishes a request and waits for the next answer topic.</summary>
    private IEnumerator AnsweredOnce(string request, string answer)
    {
        bool done = false;
        var subscription = this.Subscribe(answer, () => done = true);
        this.Publish(request);
        while (!done) yield return null;
        subscription.Subscriber.Unsubscribe(subscription);
    }

    private static void SetTutorialButtonsActive(bool active)
    {
        // Found through the parent: a hidden button is not found by its own path.
        foreach (string path in TutorialHiddenButtons)
        {
            int cut = path.LastIndexOf('/');
            if (GameObject.Find(path[..cut])?.transform.Find(path[(cut + 1)..]) is { } button) button.gameObject.SetActive(active);
        }
    }
}
