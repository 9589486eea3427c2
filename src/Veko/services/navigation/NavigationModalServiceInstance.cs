using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.UI;
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;
using Request = Veko.Service.Topic.NavigationModal.Request;
using Notice = Veko.Service.Topic.NavigationModal.Notice;
using Scene = Brennow.Settings.Scene;
using TP = Veko.GameContext.TP;

namespace Veko.Service;

/// <summary>
/// The navigation-modal service's component on "NavigationModalService__": shows one speech box at
/// a time, page by page, and announces its opening and closing. A start request made while a box
/// shows, or while friends are about to arrive (except a friend's arrival talk), is dropped without
/// a notice: a caller that waits for the closed notice must first see its talk accepted.
/// </summary>
public sealed partial class NavigationModalServiceInstance : Behaviour
{
    public const string ObjectName = "NavigationModalService__";
    /// <summary>The sound effect of a showing's start and of each page turn but the last.</summary>
    public const int NavigationSE = 10;
    public const float PageMinimumSeconds = 0.1f;
    public const string FaceBundle = "common";
    public const float TapGuardSeconds = 0.5f;
    /// <summary>Gap kept between the box and the screen's top or bottom edge (the box's side inset).</summary>
    public const float EdgeMargin = 20f;

    private static readonly HashSet<long> FixedFaces = [0, 20001001, 20002001, 30001001, 30002001];

    public bool isNavigationModalOpened { get; private set; }
    public GameObject? naviObj;
    public static long friendId;
    public int navigationId;
    public bool nextPageTapped;
    public bool closePublished;
    public Button? buttonFriendsLeaveExtra;

    /// <summary>The screen of a talk just tapped through, still taking taps (<see cref="HoldTaps"/>).</summary>
    private GameObject? heldScreen;

    private bool hideUIFinished;
    private bool showUIFinished;

    public void StartUp()
    {
        isNavigationModalOpened = false;
        navigationId = 0;
        nextPageTapped = false;
        closePublished = false;
        this.Subscribe<string, object?, IReadOnlyList<string>?>(Request.Start, (phase, face, pages) => RequestShowing(phase, FaceIdOf(face), pages));
        this.Subscribe(Request.NextPage, () => nextPageTapped = true);
#if VEKO_DEBUG
        this.Subscribe<API.Model.NavigationFriend?>(Request.Preview, PreviewNavigationFriend);
#endif
        this.Subscribe(Request.Tutorial, TutorialNavigation);
        this.Subscribe<int>(Request.AttractionTutorial, AttractionTutorial);
        this.Subscribe<string?>(Request.FirstVisit, FirstVisit);
        this.Subscribe<int>(Request.Pocobot3, Ro3Navigation);
        this.Subscribe<bool>(Request.RestSelect, RestSelectNavigation);
        this.Subscribe("Main.Notice.RestSelectStart", () => RestSelectNavigation(true));
        this.Subscribe(["Main.Notice.RestSelectCanceled", "Main.Notice.RestSelectFinished"], () => closePublished = true);
        this.Subscribe("Main.Notice.HideUIFinished", () => hideUIFinished = true);
        this.Subscribe("Main.Notice.ShowUIFinished", () => showUIFinished = true);
    }

    public void ShutDown()
    {
        this.Unsubscribe();
        StopAllRoutines();
        Destroy(gameObject);
    }

    // Face ids come as 32- or 64-bit numbers depending on the caller.
    private static int FaceIdOf(object? face) => face switch
    {
        null => 0,
        int i => i,
        long l => (int)l,
        _ => Convert.ToInt32(face, System.Globalization.CultureInfo.InvariantCulture),
    };

#if VEKO_DEBUG
    private void PreviewNavigationFriend(API.Model.NavigationFriend? navi)
    {
        if (navi is null) return;
        navigationId = (int)navi.navigation_id;
        RequestShowing(Phase.Preview, (int)navi.friend_id, navi.bodys?.Select(b => b ?? "").ToList() ?? []);
    }
#endif

    /// <summary>Starts a showing, or drops it when it may not start now (see <see cref="Refused"/>).</summary>
    public void RequestShowing(string? callPhase, int faceId, IReadOnlyList<string>? pages)
    {
        if (string.IsNullOrEmpty(callPhase))
        {
            Log.Warning("navigation modal: a start request without a call phase is ignored");
            return;
        }
        // The routine's first step runs now, so a second request in the same frame already finds the box shown.
        StartRoutine(DrawNavigationModal(callPhase, faceId, pages));
    }

    /// <summary>Ends the talk shown, as a scene change would: the showing then closes the ordinary way.</summary>
    public void EndShowing()
    {
        if (naviObj) Destroy(naviObj);
    }

    /// <summary>A box already shows, or friends are about to arrive and this is not an arrival talk.</summary>
    public bool Refused(string callPhase) =>
        isNavigationModalOpened || (GameContext.friendAppearSoonTimer > 0 && callPhase != Phase.FriendsAppear);

    private void RestSelectNavigation(bool on)
    {
        if (!on)
        {
            closePublished = true;
            return;
        }
        if (isNavigationModalOpened) return;
        StartRoutine(DrawNavigationModal(Phase.SelectRest, GuideTexts.Ro3FaceId, null));
    }

    public IEnumerator DrawNavigationModal(string callPhase, int faceId, IReadOnlyList<string>? messages)
    {
        if (Refused(callPhase)) yield break;
        isNavigationModalOpened = true;
        GameContext.openModalCounter++;

        NavigationPhaseStyle style = NavigationPhaseStyle.For(callPhase);
        bool selectRest = callPhase == Phase.SelectRest;
        if (style.StartSound) this.Publish("Audio.Request.SE.PlayName", NavigationSE);
        if (style.ParkButtons == NavigationParkButtons.HideAndWait && GameContext.currentScene == Scene.Main)
        {
            hideUIFinished = false;
            this.Publish("Main.Request.HideUI");
            while (!hideUIFinished) yield return null;
        }
        else if (style.ParkButtons == NavigationParkButtons.HideNoWait)
        {
            this.Publish("Main.Request.HideUI");
            closePublished = false;
        }

        bool tappedThrough = false;
        GameObject? held = null;
        string screen = NavigationPhaseStyle.ScreenOf(callPhase);
        ResourceRequest load = Resources.LoadAsync<GameObject>(screen);
        yield return load;
        if (load.asset is GameObject template)
        {
            naviObj = Instantiate(template);
            naviObj.name = screen;
            if (naviObj.GetComponent<Canvas>() is { } canvas) canvas.worldCamera = Camera.main;
            // The talk is read over whatever modal is open (a preview over the debug menu, a first visit over its screen).
            if (ModalService.instance) ModalDrawOrder.RaiseOver(naviObj, ModalService.instance!.store.Values);
            Transform root = naviObj.transform;
            Transform container = root.Find("Panel/PanelContainer") ?? root;
            Place(container, callPhase, style);
            if (!selectRest)
            {
                ShowFaceIcon(container, faceId);
                FillFriendPanel(root, callPhase, faceId);
            }

            // The screen's opening animation plays out first (a disabled animator would never finish).
            if (naviObj.GetComponent<Animator>() is { } opening)
            {
                while (naviObj && opening.isActiveAndEnabled && opening.GetCurrentAnimatorStateInfo(0).normalizedTime < 1) yield return null;
            }

            this.Publish(Notice.Opened);

            if (selectRest)
            {
                while (!closePublished && naviObj) yield return null;
            }
            else if (callPhase == Phase.TutorialTapNg)
            {
                SetPageText(container, messages is { Count: > 0 } ? messages[0] : "");
                // Taps reach the bun button below; the tutorial moving on closes the box.
                root.Find("Panel/ModalScreen")?.gameObject.SetActive(false);
                while (GameContext.tutorialProgress < TP.TavomanSelectButtonSelected && naviObj) yield return null;
            }
            else
            {
                tappedThrough = true;
                ShowPreviewLabel(container, callPhase);
                IReadOnlyList<string> pages = messages ?? [];
                // A scene change takes the screen with it; the showing then ends as if tapped through.
                for (int n = 0; n < pages.Count && naviObj; n++)
                {
                    SetPageText(container, pages[n]);
                    nextPageTapped = false;
                    yield return new WaitSeconds(PageMinimumSeconds);
                    while (!nextPageTapped && naviObj) yield return null;
                    if (n != pages.Count - 1) this.Publish("Audio.Request.SE.PlayName", NavigationSE);
                    this.Publish(Request.BlinkReset);
                }
            }
            if (naviObj && tappedThrough) HoldTaps(held = naviObj!);
            else if (naviObj) Destroy(naviObj);
            naviObj = null;
        }
        else
        {
            // Without its screen the showing still ends the ordinary way, so no caller waits for ever.
            Log.Error($"navigation modal: screen '{screen}' not found");
            this.Publish(Notice.Opened);
        }

        if (style.ParkButtons != NavigationParkButtons.Untouched && GameContext.currentScene == Scene.Main && !GameContext.tavomanCastResultProcessNow)
        {
            showUIFinished = false;
            this.Publish("Main.Request.ShowUI");
            // A tap on a button shown again may leave the park before the layer has finished.
            while (!showUIFinished && GameContext.currentScene == Scene.Main) yield return null;
        }

        this.Publish(Notice.Closed, callPhase);
        isNavigationModalOpened = false;
        GameContext.openModalCounter--;
        if (BunTimingDue()) GameContext.invalidTapTimerToFriendRoSparkle = TapGuardSeconds;
        if (held) StartRoutine(ReleaseHeld(held!));
    }

    /// <summary>
    /// The box of a talk tapped through goes at once, but its screen stays, clear, taking the taps until
    /// <see cref="ReleaseHeld"/>: a quick second tap meant for the talk would otherwise land on what lay under it.
    /// </summary>
    private void HoldTaps(GameObject screen)
    {
        heldScreen = screen;
        screen.name += " (taps held)";  // not the talk a lookup by name looks for
        if (screen.transform.Find("Panel") is { } panel)
            for (int i = 0; i < panel.childCount; i++)
                if (panel.GetChild(i).name != "ModalScreen") panel.GetChild(i).gameObject.SetActive(false);
        if (screen.transform.Find("Panel/ModalScreen") is { } catcher)
        {
            if (catcher.GetComponent<Image>() is { } image) image.color = new ColorF(0, 0, 0, 0);
            if (catcher.GetComponent<NavigationModalClickHandler>() is { } handler) handler.enabled = false;
        }
    }

    /// <summary>
    /// The held screen goes the buttons' guard time after the close has finished: the park's buttons come back
    /// only then, and a tap right after they show is still one meant for the talk.
    /// </summary>
    private IEnumerator ReleaseHeld(GameObject screen)
    {
        float until = Time.realtimeSinceStartup + GameContext.tapOkTime;
        while (screen && Time.realtimeSinceStartup < until) yield return null;
        if (screen) Destroy(screen);
        if (heldScreen == screen) heldScreen = null;
    }

    private static void Place(Transform container, string callPhase, NavigationPhaseStyle style)
    {
        if (style.NextMarkHidden) container.Find("Panel/ParentNextMark/NextMark")?.gameObject.SetActive(false);
        // The screens draw the box itself on a plate over this image, so the tint leaves the box's colour alone.
        if (style.Tinted && container.Find("Panel")?.GetComponent<Image>() is { } panel)
            panel.color = new ColorF(1f, 1f, 1f, NavigationPhaseStyle.TintAlpha);
        float shift = NavigationPhaseStyle.ShiftOf(callPhase, GameContext.tutorialProgress);
        if (shift != 0)
        {
            var p = container.localPosition;
            container.localPosition = new System.Numerics.Vector3(p.X, p.Y + shift, 0);
        }
        KeepInside(container);
    }

    // A large shift (the printer's moves the box well down) would push the box past the screen's edge,
    // where its text cannot be read although it still takes every tap: it stops at the edge instead.
    private static void KeepInside(Transform container)
    {
        if (container is not RectTransform box || box.parent is not RectTransform area) return;
        RectF own = box.rect, room = area.rect;
        var p = box.localPosition;
        float bottom = p.Y + own.Y, top = bottom + own.Height;
        float lowest = room.Y + EdgeMargin, highest = room.Y + room.Height - EdgeMargin;
        float lift = bottom < lowest ? lowest - bottom : top > highest ? highest - top : 0;
        if (lift != 0) box.localPosition = new System.Numerics.Vector3(p.X, p.Y + lift, p.Z);
    }

    private static void SetPageText(Transform container, string page)
    {
        if (container.Find("Panel/Text")?.GetComponent<Text>() is { } text) text.text = page;
    }

    private void ShowPreviewLabel(Transform container, string callPhase)
    {
        GameObject? preview = container.Find("Panel/Preview")?.gameObject;
        if (preview is null) return;
#if VEKO_DEBUG
        preview.SetActive(GameContext.debugInfoDraw || callPhase == Phase.Preview);
        if (preview.transform.Find("Id")?.GetComponent<Text>() is { } id)
            id.text = navigationId > 0 ? $"No.{navigationId}" : "";
#else
        preview.SetActive(false);
#endif
    }

    /// <summary>The face picture's asset name, or null when the face is no known friend.</summary>
    public static string? FaceAssetName(int faceId)
    {
        long id = faceId;
        if (!FixedFaces.Contains(id))
        {
            FriendEntity? row = Friend.GetById(id);
            if (row is null) return null;
            id = row.id;
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D9}-navi", id);
    }

    private void ShowFaceIcon(Transform container, int faceId)
    {
        if (container.Find("Panel/ParentFaceIcon/FaceIcon")?.GetComponent<Image>() is not { } icon) return;
        string? asset = FaceAssetName(faceId);
        if (asset is null)
        {
            // A face the friend table does not know shows no icon rather than failing the talk.
            Log.Warning($"navigation modal: no friend {faceId} for the face icon");
            icon.enabled = false;
            return;
        }
        icon.enabled = true;
        if (icon.GetComponent<ImageAsync>() is { } picture) picture.LoadAsync(FaceBundle, asset, new ColorF(1f, 1f, 1f, 0f), ColorF.White);
        else icon.spriteName = asset;
    }

    private static bool BunTimingDue()
    {
        if (!DataCache.HasTavomanTimings()) return false;
        long allowEarly = (DataCache.ServerConfig?.friend_appear_schedule_allow_early_minute ?? 0) * 60;
        long limit = DataCache.ServerNowTime() + allowEarly;
        return DataCache.TavomanTimings!.Any(t => t.unixtime <= limit);
    }

    protected override void OnDestroy()
    {
        if (naviObj) Destroy(naviObj);
        naviObj = null;
        if (heldScreen) Destroy(heldScreen);
        heldScreen = null;
    }

    protected override void OnApplicationQuit()
    {
        if (NavigationModalService.instance == this) NavigationModalService.ShutDown();
    }
}
