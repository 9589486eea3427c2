/*
 * Shows the friend list of one generation and hands the chosen friend to the start modal. Two
 * routines meet on opening: OpeningRoutine sets up the toggles and requests the friend records,
 * while OpenAnimation keeps the modal transparent until modalOn says the answer has come. Changing
 * the generation or receiving the records restarts SetupFriendList, which rebuilds the rows.
 * Update counts down the shared timers that hold back taps, toggles and sounds, and starts the
 * delayed opening of the start modal after a retry.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.UI;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;
using NaviTopic = Veko.Service.Topic.NavigationModal;

namespace Veko.Attraction;

/// <summary>
/// The choice of the friend that runs: the friends of one generation the player has a record of, three a
/// row; a met friend's tile opens the start modal. After a retry the start modal opens at once.
/// </summary>
public sealed class AttractionFriendSelectModal : ModalBase
{
    public const float FadeSeconds = 0.125f;

    public GameObject? generationFilterObj;
    public GameObject? notice0Friends;
    public GameObject? scrollViewObj;
    public AttractionFriendSelectInitializer? friendsListInitializer;

    [NonSerialized] public bool currentFilterIsGenerationX = true;
    [NonSerialized] public Toggle? toggleGenerationX, toggleGeneration2nd;
    /// <summary>
    /// True from a change of generation until the rebuilt list stands; Update leaves the toggles
    /// locked meanwhile.
    /// </summary>
    [NonSerialized] public bool toggleChanging;
    /// <summary>
    /// Seconds left, counted down in Update; at 0 or below the hold is over.
    /// </summary>
    [NonSerialized] public float seOffTimer, buttonTimer, immediateOpenStartModalTimer;
    [NonSerialized] public bool modalNoticeOpened, modalNoticeClosed, naviModalNoticeOpened, naviModalNoticeClosed;
    [NonSerialized] public CanvasGroup? canvasGroup;
    [NonSerialized] public bool modalOn;
    [NonSerialized] public List<FriendViewOrder> rows = new();

    protected override void Awake()
    {
        GameContext.gamePhase = GameContext.GP.NotSet;
        // Stays hidden until the first SetupFriendList has filled it.
        scrollViewObj?.SetActive(false);
        generationFilterObj?.SetActive(GameContext.generation2ndRecovered);
        canvasGroup = GetComponent<CanvasGroup>();
        this.Subscribe<string>(ModalTopic.Notice.Opened, _ => modalNoticeOpened = true);
        this.Subscribe<string>(ModalTopic.Notice.Closed, _ => modalNoticeClosed = true);
        this.Subscribe(NaviTopic.Notice.Opened, () => naviModalNoticeOpened = true);
        this.Subscribe(NaviTopic.Notice.Closed, () => naviModalNoticeClosed = true);
    }

    protected override void Start()
    {
        LayOutBottomButtons();
        StartRoutine(OpeningRoutine());
    }

    /// <summary>
    /// With つづけてあそぶ offered, もどる mirrors it about the middle so the pair shares the bottom row evenly;
    /// alone, もどる keeps the middle.
    /// </summary>
    private void LayOutBottomButtons()
    {
        var panel = transform.Find("Panel");
        if (!AttractionStartButton.Offered || panel?.Find("CloseButton") is not RectTransform close
            || panel.Find("AttractionStartButton") is not RectTransform start) return;
        // A start button at x = 150 puts the close button at x = -150; its own height is kept.
        close.anchoredPosition = new System.Numerics.Vector2(-start.anchoredPosition.X, close.anchoredPosition.Y);
    }

    private IEnumerator OpeningRoutine()
    {
        // A player who stopped at a step from 50 to 99 is put back to MainMenuNaviFinished, so the
        // test further down can play the friend navigation again. Input is blocked from here until
        // that navigation ends.
        if (!GameContext.attractionTutorialFinished && AttractionTutorialProgress.Current is >= 50 and <= 99)
        {
            BlockInput(true);
            AttractionTutorialProgress.Save(GameContext.Atp.MainMenuNaviFinished);
        }
        modalOn = false;
        buttonTimer = 0.3f;
        seOffTimer = 0.3f;
        currentFilterIsGenerationX = true;
        toggleGenerationX = generationFilterObj?.transform.Find("X")?.GetComponent<Toggle>();
        toggleGeneration2nd = generationFilterObj?.transform.Find("2nd")?.GetComponent<Toggle>();
        // Only the X toggle is listened to: its off state means the second generation. Both
        // toggles lock at once, and Update frees them when the list is rebuilt and buttonTimer has
        // run out.
        toggleGenerationX?.onValueChanged.AddListener(on =>
        {
            SetTogglesInteractable(false);
            OnSelectGeneration(on);
        });
        toggleChanging = false;
        // Set without notice, so that preparing the toggles does not call the listener and rebuild
        // a list whose records are not there yet.
        toggleGenerationX?.SetIsOnWithoutNotify(true);
        toggleGeneration2nd?.SetIsOnWithoutNotify(false);
        // Its close closes the top modal: with the start modal over it, Back is that modal's to take or refuse.
        OnBackWhenTop(Modal.AttractionFriendSelect, CloseButtonSp);

        bool answered = false;
        ApiUtil.Request<UserFriendApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, _ =>
        {
            answered = true;
            RestartList();
        });
        while (!answered) yield return null;

        // Lets OpenAnimation go on. No yield stands between this and the clearing of
        // attractionImmediateOpenStartModal, so in the tutorial OpenAnimation finds that flag
        // already off and shows the list first.
        modalOn = true;
        if (GameContext.attractionTutorialFinished || AttractionTutorialProgress.Current != (int)GameContext.Atp.MainMenuNaviFinished) yield break;
        GameContext.attractionImmediateOpenStartModal = false;
        GameContext.gamePhase = GameContext.GP.AttractionTutorial3;
        AttractionTutorialProgress.Save(GameContext.Atp.SelectFriendNaviBegin);
        // Both flags are cleared before the request, so the two waits see this navigation's
        // notices and not older ones.
        naviModalNoticeOpened = naviModalNoticeClosed = false;
        this.Publish(NaviTopic.Request.AttractionTutorial, 20);
        yield return new WaitUntil(() => naviModalNoticeOpened);
        yield return new WaitUntil(() => naviModalNoticeClosed);
        AttractionTutorialProgress.Save(GameContext.Atp.SelectFriendNaviFinished);
        yield return new WaitSeconds(0.3f);
        GameContext.gamePhase = GameContext.GP.NotSet;
        BlockInput(false);
    }

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup)
        {
            // Invisible and deaf to taps until the fade is through, so a tile cannot be chosen
            // while the list is still loading.
            canvasGroup!.alpha = 0;
            canvasGroup.blocksRaycasts = false;
        }
        while (!modalOn) yield return null;
        immediateOpenStartModalTimer = 0;
        if (GameContext.attractionImmediateOpenStartModal)
        {
            // Ends with the list still transparent. The small positive time makes Update start
            // OpenStartModalImmediate, which fades the list in; 0 would not do, since Update acts
            // only on a timer above 0.
            buttonTimer = 0.5f;
            immediateOpenStartModalTimer = 0.01f;
            yield break;
        }
        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return null;
        yield return GameEffect.FadeStep(canvasGroup, 0, 1, FadeSeconds, 1f);
        this.Publish(AudioTopic.Request.Voice.Play, Audio.Voice.AttractionFriendSelect);
        if (canvasGroup) canvasGroup!.blocksRaycasts = true;
    }

    public override IEnumerator CloseAnimation() => GameEffect.FadeStep(canvasGroup, 1, 0, FadeSeconds, 1f);

    public void OnSelectGeneration(bool isGenerationX)
    {
        // Choosing the generation already shown does nothing: no sound and no rebuild.
        if (isGenerationX == currentFilterIsGenerationX) return;
        toggleChanging = true;
        currentFilterIsGenerationX = isGenerationX;
        if (seOffTimer <= 0) this.Publish(AudioTopic.Request.SE.PlayName, 0);
        buttonTimer = 0.1f;
        RestartList();
    }

    private void RestartList()
    {
        // A rebuild still running is stopped by name first, so two of them cannot fill the rows
        // and the scroll in turns.
        StopRoutine(nameof(SetupFriendList));
        StartRoutine(nameof(SetupFriendList), SetupFriendList());
    }

    public IEnumerator SetupFriendList()
    {
        // The filter is read after this frame, so the rows follow the generation chosen last.
        yield return null;
        rows = FriendSelectRows.Rows(Friend.PublishedList, DataCache.UserFriendDict, currentFilterIsGenerationX)
            .Select(r =>
            {
                // The row is made first and given its action after, because the action passes the
                // row itself to Choose.
                var row = new FriendViewOrder(r.master, r.record, () => FriendSelectRows.Met(r.record), false, true);
                row.buttonAction = () => Choose(row);
                return row;
            })
            .ToList();
        notice0Friends?.SetActive(rows.Count == 0);
        friendsListInitializer?.SetupDataList(rows);
        yield return null;
        // Shown even when empty: the notice stands in it, and a later rebuild must not find it hidden.
        scrollViewObj?.SetActive(true);
        // Reload is called only when the scroll already has cells.
        if (friendsListInitializer?.GetComponent<VekoRecycleScroll>() is { cells.Count: > 0 } scroll) scroll.Reload();
        toggleChanging = false;
    }

    /// <summary>A met friend's tile: the friend runs, and the start modal opens over the list.</summary>
    public void Choose(FriendViewOrder row)
    {
        // Shared by tiles and the close button: a tap on one also holds the other back, so a quick
        // second tap cannot open two modals.
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        // Set before the start modal is requested; the scene controller later reads this id to
        // ready the player and look up the record.
        GameContext.attractionSelectedFriendId = row.userFriend?.friend_id ?? row.masterFriend.id;
        this.Publish<string, object?>(ModalTopic.Request.OpenToOverlap, Modal.AttractionStart, false);
    }

    protected override void Update()
    {
        // While another modal is on top the timer is put back to 0.3 on each frame, so tiles
        // answer again only 0.3 s after the list is on top once more.
        if (buttonTimer > 0)
        {
            // Held while a modal stands over the list, so a tap cannot reach a tile through it.
            if (GameContext.GetModalStackPeek() != Modal.AttractionFriendSelect) buttonTimer = 0.3f;
            else buttonTimer -= Time.deltaTime;
        }
        if (buttonTimer <= 0 && !toggleChanging) SetTogglesInteractable(true);
        if (seOffTimer > 0) seOffTimer -= Time.deltaTime;
        if (immediateOpenStartModalTimer > 0)
        {
            immediateOpenStartModalTimer -= Time.deltaTime;
            if (immediateOpenStartModalTimer <= 0) StartRoutine(OpenStartModalImmediate());
        }
    }

    private IEnumerator OpenStartModalImmediate()
    {
        // The start modal must have opened before the list fades in beneath it; fading first would
        // show the bare list for a moment.
        modalNoticeOpened = false;
        this.Publish<string, object?>(ModalTopic.Request.OpenToOverlap, Modal.AttractionStart, false);
        yield return new WaitUntil(() => modalNoticeOpened);
        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return null;
        yield return GameEffect.FadeStep(canvasGroup, 0, 1, FadeSeconds, 1f);
        if (canvasGroup) canvasGroup!.blocksRaycasts = true;
    }

    public void CloseButtonSp()
    {
        // Also reached through the Back handler registered in OpeningRoutine, so this one guard
        // covers both ways of closing; the full second set next absorbs repeated presses.
        if (buttonTimer > 0) return;
        buttonTimer = 1f;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    private void SetTogglesInteractable(bool on)
    {
        if (toggleGenerationX) toggleGenerationX!.interactable = on;
        if (toggleGeneration2nd) toggleGeneration2nd!.interactable = on;
    }

    private void BlockInput(bool block)
    {
        var group = GetComponent<CanvasGroup>();
        // The sense is reversed: a canvas group that does not block raycasts gets no taps, so
        // blocking input means switching it off.
        if (group) group!.blocksRaycasts = !block;
    }
}
