/*
 * Builds the rows for the area lists and the restoration list, hands them to the list fillers and
 * moves between two lists by a pair of tabs. Start runs Open, which builds the lists through
 * SetupAreaList, then sets modalOn, for which OpenAnimation waits, and then subscribes to the
 * unlock, close and purchase topics. A tab tap goes through OnSelectTab to SwitchTab, which
 * changes a filter flag before SwitchHeadInfo and SwitchScrollView read it. The fields buttonTimer
 * and toggleChanging, with GameContext.gamePhase, decide which taps are taken.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Service.Topic;
using Button = Engine.UI.Button;
using ModalTopic = Veko.Service.Topic.Modal;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>
/// The area list: the other areas of generation X, and either the restoration (the generation locks,
/// removed one by one) or, once the second generation is restored, its areas. Rows change to an owned
/// area or unlock a locked one; the screen stays invisible until both lists are built.
/// </summary>
public sealed partial class AreaListModal : ModalBase
{
    public const int MaxNumOfLocks = 8;
    public const int NumOfRestoreFlyingBlocks = 8;
    /// <summary>Height of one restoration row: the list scrolls by rows.</summary>
    public const float RestoreRowHeight = 209;
    public const float FullListY = -309, FullListHeight = 715;
    public const float CostBoxRaise = 69, CaptionYWithoutCost = 92;
    public const string DrawAreaListUpdate = AreaListGenerationAnyInitializer.DrawAreaListUpdate;
    public const string DrawLockListUpdate = AreaListRestoreInitializer.DrawLockListUpdate;
    public const string AreaOtherUnlockNotice = "Main.Notice.AreaOtherUnlock";
    public const string AreaRestoreUnlockNotice = "Main.Notice.AreaRestoreUnlock";
    public const string PkpkUpdateFinished = CounterTopics.PkpkUpdateFinished;
    public const string CoinPurchaseFinished = "Main.Notice.UserCoinPurchaseFinished";

    public long currentAreaId;
    public List<AreaLockOrder> listLock = new();
    /// <summary>
    /// Tab state in two independent flags: false means the restoration tab for this one and the
    /// second generation for the next. SwitchHeadInfo and SwitchScrollView read them, so set them
    /// before calling either.
    /// </summary>
    public bool currentFilterIsOtherArea;
    public bool currentFilterIsGenerationX;
    /// <summary>
    /// True from an accepted tab change until SwitchTab is done; meanwhile OnSelectTab drops
    /// further taps and Update leaves the toggles disabled.
    /// </summary>
    public bool toggleChanging;
    public bool nextCostAreaDrawOn, nextCostRestoreDrawOn;
    public bool modalOn;
    /// <summary>
    /// Seconds left in which tab and close taps are dropped. One timer serves both, so a tab tap
    /// also holds off the close button, and the reverse.
    /// </summary>
    public float buttonTimer;
    public string? closedModalName;
    public bool pkpkUpdateFinished;
    public CanvasGroup? canvasGroup;
    public GameEffect gameEffect = new();

    public GameObject? currentAreaNameObj, restoreNameObj, areaInfoObj, restoreProgressObj, restoreFlyingBlocksObj;
    public CanvasGroup? areaInfoCanvasGroup;
    public GameObject? scrollViewGenerationX, scrollViewGeneration2nd, scrollViewRestore, notice0itemObj;
    public CanvasGroup? canvasGroupGenerationX, canvasGroupGeneration2nd, canvasGroupRestore;
    public AreaListGenerationAnyInitializer? initializerGenerationX, initializerGeneration2nd;
    public AreaListRestoreInitializer? initializerRestore;
    public GameObject? areaFilterObj, areaFilterOtherAreaObj, areaFilterRestoreAreaObj, areaFilterGenerationXObj, areaFilterGeneration2ndObj;
    public Toggle? toggleOtherArea, toggleRestoreArea, toggleGenerationX, toggleGeneration2nd;
    public GameObject? nextCostAreaObj, nextCostRestoreObj, textOtherAreaObj;
    public Text? nextCostAreaText, nextCostRestoreText;
    public Button? buttonCloseButtonSp;
    public Image? imageRingInner, imageRingOuter;
    public string?[] spriteRingInner = [], spriteRingOuter = [];

    private Routine? updateAreaList;

    private static bool Restored => GameContext.generation2ndRecovered;

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        buttonTimer = 0;
        currentAreaId = DataCache.User?.last_accessed_area_id ?? 0;
        GameContext.areaListImmediatelyAfterUnlockAll = false;
        GameContext.gamePhase = GameContext.GP.NotSet;

        areaInfoObj?.SetActive(true);
        areaInfoCanvasGroup = areaInfoObj?.GetComponent<CanvasGroup>();
        foreach (var o in new[] { scrollViewGenerationX, scrollViewGeneration2nd, scrollViewRestore, notice0itemObj }) o?.SetActive(false);
        foreach (var g in new[] { canvasGroupGenerationX, canvasGroupGeneration2nd, canvasGroupRestore })
            if (g) g!.alpha = 0;

        // The flag works for one opening: it is read here and cleared below, so the next opening
        // starts on the other areas unless it is set again.
        currentFilterIsOtherArea = !GameContext.areaListDefaultTabIsRestore;
        // Without a master row for the current area there is no generation to start on: X is the default.
        currentFilterIsGenerationX = Master.Area.GetById(currentAreaId)?.generation_id is null or GameContext.IdGenerationX;
        if (!GameContext.areaListStartRoVoiceOn) currentFilterIsGenerationX = false;
        GameContext.areaListDefaultTabIsRestore = false;

        SyncToggles();
        // One toggle of each pair has a listener; isOn false stands for its partner being chosen.
        // Both are disabled at once, and Update enables them again when the timer and any switch
        // are over.
        toggleOtherArea?.onValueChanged.AddListener(isOn =>
        {
            SetInteractable(false, toggleOtherArea, toggleRestoreArea);
            OnSelectOtherArea(isOn);
        });
        toggleGenerationX?.onValueChanged.AddListener(isOn =>
        {
            SetInteractable(false, toggleGenerationX, toggleGeneration2nd);
            OnSelectGenerationX(isOn);
        });
        toggleChanging = false;
        buttonCloseButtonSp?.onClick.AddListener(CloseButtonSp);

        // The premium label's first refresh may have been answered before this frame.
        yield return UserPkpk.WaitRefreshed(this);

        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        if (GameContext.areaListStartRoVoiceOn) this.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.Area2);
        // OpenAnimation waits on this flag, so the rows, the head and the first tab are in place
        // before the fade-in starts.
        modalOn = false;
        yield return StartRoutine(SetupAreaList());
        modalOn = true;
        // A stored 0 means the first-visit request was not made yet. Writing 1 and saving right
        // after it keeps later openings from repeating it.
        if (SettingsStore.GetInt(NavigationModal.CallPhase.FirstVisitAreaChange, 0) == 0)
        {
            this.Publish(NavigationModal.Request.FirstVisit, NavigationModal.CallPhase.FirstVisitAreaChange);
            SettingsStore.SetInt(NavigationModal.CallPhase.FirstVisitAreaChange, 1);
            SettingsStore.Save();
        }

        this.SubscribeAndStartRoutine<long>(AreaOtherUnlockNotice, OnUnlockArea);
        this.SubscribeAndStartRoutine<AreaLockOrder, TavomanCastResult?>(AreaRestoreUnlockNotice, OnUnlockRestore);
        OnBackWhenTop(Modal.AreaList, CloseButtonSp);
        this.Subscribe<string>(ModalTopic.Notice.Closed, path => closedModalName = path);
        this.Subscribe(PkpkUpdateFinished, () => pkpkUpdateFinished = true);
        // Area rows carry the coin check made when they were built, so they are built anew. The
        // lock cells compare needCoin with the current coins as they are drawn, so publishing the
        // same listLock rows is enough.
        this.Subscribe(CoinPurchaseFinished, () =>
        {
            RestartUpdateAreaList();
            if (!Restored) this.Publish(DrawLockListUpdate, listLock);
        });
    }

    public override IEnumerator OpenAnimation()
    {
        // CloseAnimation uses the group found here. Its alpha goes to 0 before the wait, which
        // hides the fades that the first SwitchScrollView runs meanwhile.
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup) canvasGroup!.alpha = 0;
        while (!modalOn) yield return null;
        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return null;
        yield return gameEffect.Fade(canvasGroup, 0f, 1f, 0.125f);
    }

    public override IEnumerator CloseAnimation() => gameEffect.Fade(canvasGroup, 1f, 0f, 0.125f);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        var toggles = new[] { toggleOtherArea, toggleRestoreArea, toggleGenerationX, toggleGeneration2nd };
        // A running unlock comes before everything else. Otherwise the toggles come back when both
        // the timer and the switch are over, which also releases those a listener disabled for a
        // dropped tap.
        if (UnlockRunning) SetInteractable(false, toggles);
        else if (buttonTimer <= 0 && !toggleChanging) SetInteractable(true, toggles);
    }

    /// <summary>
    /// AreaOtherUnlockModal sets its phase when it sends the request and resets it when the unlock
    /// is refused. On success it publishes AreaOtherUnlockNotice with the phase still set, so the
    /// tabs stay disabled until the phase changes.
    /// </summary>
    private static bool UnlockRunning =>
        GameContext.gamePhase is GameContext.GP.AreaOtherUnlockExecute or GameContext.GP.AreaRestoreUnlockExecute;

    private static void SetInteractable(bool on, params Toggle?[] toggles)
    {
        foreach (var t in toggles)
            if (t && t!.interactable != on) t.interactable = on;
    }

    private IEnumerator SetupAreaList()
    {
        areaFilterOtherAreaObj?.SetActive(!Restored);
        areaFilterRestoreAreaObj?.SetActive(!Restored);
        areaFilterGenerationXObj?.SetActive(Restored);
        areaFilterGeneration2ndObj?.SetActive(Restored);
        // Both start true because UpdateRestoreAreaNextCost clears its flag but does not set it;
        // UpdateAreaNextCost sets its own both ways.
        nextCostAreaDrawOn = nextCostRestoreDrawOn = true;

        if (Master.Area.GetById(currentAreaId) is { } current && areaInfoObj)
        {
            var info = current.GetViewAssetInfo();
            areaInfoObj!.transform.Find("Mask/Image")?.GetComponent<ImageAsync>()?.LoadAsync(info[0], info[1]);
            if (areaInfoObj.transform.Find("Text")?.GetComponent<Text>() is { } name) name.text = current.name;
        }

        var rowsX = GetAreaViewOrderList(GameContext.IdGenerationX);
        UpdateAreaNextCost(rowsX, GameContext.IdGenerationX);
        scrollViewGenerationX?.SetActive(false);
        Hand(initializerGenerationX, rowsX);
        yield return null;
        scrollViewGenerationX?.SetActive(true);

        if (Restored)
        {
            var rows2 = GetAreaViewOrderList(GameContext.IdGeneration2nd);
            // Overwrites the cost flag and text set for generation X; SwitchScrollView works them
            // out again for the generation it shows.
            UpdateAreaNextCost(rows2, GameContext.IdGeneration2nd);
            notice0itemObj?.SetActive(rows2.Count == 0);
            scrollViewGeneration2nd?.SetActive(false);
            Hand(initializerGeneration2nd, rows2);
            yield return null;
            scrollViewGeneration2nd?.SetActive(true);
        }
        else
        {
            listLock = GetAreaLockOrderList();
            UpdateRestoreAreaNextCost(listLock);
            SetupRestoreProgress(listLock.Count(r => r.unlocked));
            Hand(initializerRestore, listLock);
            yield return null;
        }

        scrollViewRestore?.SetActive(!Restored);
        SwitchHeadInfo();
        yield return StartRoutine(SwitchScrollView());

        // With the generation locks published the tabs stay and the setup ends here. Otherwise, a
        // missing server config included, the tabs go, and the cost box and caption are arranged
        // for a screen without them.
        if (DataCache.ServerConfig?.generation_lock_publish == true)
        {
            textOtherAreaObj?.SetActive(false);
            yield break;
        }
        areaFilterObj?.SetActive(false);
        nextCostAreaObj?.SetActive(nextCostAreaDrawOn);
        // The raise is added to the present position, so running this setup twice on one screen
        // would raise the box twice.
        if (nextCostAreaDrawOn && nextCostAreaObj?.transform is { } box)
            box.position += new Vector3(0, CostBoxRaise, 0);
        nextCostRestoreObj?.SetActive(false);
        textOtherAreaObj?.SetActive(true);
        if (!nextCostAreaDrawOn && textOtherAreaObj?.transform is RectTransform caption)
            caption.anchoredPosition = new Vector2(caption.anchoredPosition.X, CaptionYWithoutCost);
    }

    /// <summary>The published areas of a generation but the current one, in master order.</summary>
    public List<AreaViewOrder> GetAreaViewOrderList(int generation)
    {
        int cost = AreaUnlimit.GetNextCost();
        long coin = DataCache.User?.coin ?? 0L;
        var rows = new List<AreaViewOrder>();
        foreach (var area in Master.Area.PublishedList(generation))
        {
            if (area.id == currentAreaId) continue;
            long id = area.id;
            bool owned = DataCache.UserAreaDict.ContainsKey(id);
            var row = new AreaViewOrder(area, owned, coin >= cost, cost);
            // An owned area leads to a change, a locked one to the unlock question. Too few coins
            // do not alter the action here; the row just carries the result of that check.
            row.buttonAction = owned ? () => SwitchArea(id) : () => UnlockOtherAreaConfirm(id);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The published generation locks, each knowing the one before it.</summary>
    public List<AreaLockOrder> GetAreaLockOrderList()
    {
        var rows = new List<AreaLockOrder>();
        string previousName = "";
        // True for the first lock, which has none before it; otherwise its cell would ask for the
        // removal of a lock with an empty name.
        bool previousUnlocked = true;
        long now = DataCache.ServerNowTime();
        foreach (var entity in GenerationLocks.PublishedList)
        {
            bool unlocked = DataCache.UserGenerationUnlocksDict.Keys.Any(k => k == entity.id);
            var row = new AreaLockOrder(entity.id, entity.name, unlocked, now >= entity.unlock_start, entity.use_inventory_count, previousName, previousUnlocked);
            // The action depends on the removal time alone; AreaListRestoreInitializer binds it
            // only when the previous lock is removed and the coins suffice. The row is a new local
            // in each pass, so each action keeps its own row.
            if (row.unlockable && !row.unlocked) row.buttonAction = () => UnlockRestoreConfirm(row);
            rows.Add(row);
            previousName = entity.name;
            previousUnlocked = unlocked;
        }
        return rows;
    }

    public void UpdateAreaNextCost(List<AreaViewOrder> rows, int generation)
    {
        // The rows from GetAreaViewOrderList share one cost, so the first locked row tells it.
        // With no locked row the cost is 0 and the box is hidden.
        int cost = rows.FirstOrDefault(r => !r.unlocked)?.cost ?? 0;
        nextCostAreaDrawOn = cost > 0;
        nextCostAreaObj?.SetActive(nextCostAreaDrawOn);
        if (cost > 0)
        {
            if (nextCostAreaText) nextCostAreaText!.text = cost.ToString("#,0", CultureInfo.InvariantCulture);
            return;
        }
        var view = generation == GameContext.IdGeneration2nd ? scrollViewGeneration2nd
            : generation == GameContext.IdGenerationX ? scrollViewGenerationX : null;
        TakeCostRoom(view);
    }

    public void UpdateRestoreAreaNextCost(List<AreaLockOrder> rows)
    {
        // Takes the price of the first lock still in place. With no such lock or a price of 0, the
        // box is hidden and the list gets its room.
        int need = rows.FirstOrDefault(r => !r.unlocked)?.needCoin ?? 0;
        if (need <= 0)
        {
            nextCostRestoreDrawOn = false;
            nextCostRestoreObj?.SetActive(false);
            TakeCostRoom(scrollViewRestore);
            return;
        }
        if (nextCostRestoreText) nextCostRestoreText!.text = need.ToString("#,0", CultureInfo.InvariantCulture);
    }

    // Without a cost box the list takes its room.
    private static void TakeCostRoom(GameObject? view)
    {
        // Sets fixed values, so repeated calls, as on tab switches, leave the same place and size.
        // A null view or one without a RectTransform is left alone.
        if (view?.transform is not RectTransform rect) return;
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, FullListY);
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, FullListHeight);
    }

    /// <summary>Lights the blocks 0 to n (none for n = 0) and shows the ring of n.</summary>
    public void SetupRestoreProgress(int removed)
    {
        // A count outside 0 to 8 is clamped. With v = 3, Block0 to Block3 are enabled and the ring
        // sprite has index 3.
        int v = Math.Clamp(removed, 0, NumOfRestoreFlyingBlocks);
        for (int i = 0; i < 8; i++)
            if (restoreFlyingBlocksObj?.transform.Find(string.Format(CultureInfo.InvariantCulture, "Block{0}", i))?.GetComponent<Image>() is { } block)
                block.enabled = v > 0 && i <= v;
        // The index stops at 7, so counts of 7 and 8 share a sprite. A sprite array too short for
        // the index leaves that ring as it is.
        int ring = Math.Min(v, 7);
        if (imageRingInner && ring < spriteRingInner.Length) imageRingInner!.spriteName = spriteRingInner[ring];
        if (imageRingOuter && ring < spriteRingOuter.Length) imageRingOuter!.spriteName = spriteRingOuter[ring];
    }

    public void SwitchHeadInfo()
    {
        // Once the second generation is restored, currentFilterIsOtherArea no longer counts, and
        // the head shows the current area on both generation tabs.
        bool restoreTab = !Restored && !currentFilterIsOtherArea;
        currentAreaNameObj?.SetActive(!restoreTab);
        if (areaInfoCanvasGroup) areaInfoCanvasGroup!.alpha = restoreTab ? 0 : 1;
        restoreNameObj?.SetActive(restoreTab);
        restoreProgressObj?.SetActive(restoreTab);
        if (!Restored && restoreFlyingBlocksObj?.GetComponent<CanvasGroup>() is { } blocks) blocks.alpha = restoreTab ? 1 : 0;
        if (Restored) restoreFlyingBlocksObj?.SetActive(false);
    }

    public void OnSelectOtherArea(bool isOn) => OnSelectTab(isOn, 0.3f, generations: false);

    public void OnSelectGenerationX(bool isOn) => OnSelectTab(isOn, 0.2f, generations: true);

    private void OnSelectTab(bool isOn, float guard, bool generations)
    {
        if (buttonTimer > 0 || toggleChanging)
        {
            // A dropped tap must not leave the tabs showing a list that is not shown.
            SyncToggles();
            return;
        }
        // The timer starts even when the chosen tab is already shown, so the toggles disabled by
        // the listener stay so until it runs out.
        buttonTimer = guard;
        if (isOn == (generations ? currentFilterIsGenerationX : currentFilterIsOtherArea)) return;
        toggleChanging = true;
        StartRoutine(SwitchTab(isOn, generations));
    }

    /// <summary>
    /// Sets the toggles without notifying, as a notification would come back through the listeners
    /// into OnSelectTab.
    /// </summary>
    private void SyncToggles()
    {
        toggleOtherArea?.SetIsOnWithoutNotify(currentFilterIsOtherArea);
        toggleRestoreArea?.SetIsOnWithoutNotify(!currentFilterIsOtherArea);
        toggleGenerationX?.SetIsOnWithoutNotify(currentFilterIsGenerationX);
        toggleGeneration2nd?.SetIsOnWithoutNotify(!currentFilterIsGenerationX);
    }

    private IEnumerator SwitchTab(bool isOn, bool generations)
    {
        if (generations) currentFilterIsGenerationX = isOn;
        else currentFilterIsOtherArea = isOn;
        this.Publish(AudioTopic.Request.SE.PlayName, 0);
        SwitchHeadInfo();
        yield return StartRoutine(SwitchScrollView());
        yield return null;
        toggleChanging = false;
    }

    /// <summary>
    /// Fades the old list out before the new one fades in, then puts the new one at its start
    /// position. The first run, from SetupAreaList, also fades out a list that was not showing yet.
    /// </summary>
    private IEnumerator SwitchScrollView()
    {
        const float fade = 0.05f;
        if (Restored)
        {
            bool toX = currentFilterIsGenerationX;
            var (from, to) = toX ? (canvasGroupGeneration2nd, canvasGroupGenerationX) : (canvasGroupGenerationX, canvasGroupGeneration2nd);
            yield return gameEffect.Fade(from, 1f, 0f, fade);
            Hide(from);
            int generation = toX ? GameContext.IdGenerationX : GameContext.IdGeneration2nd;
            // The rows built here serve the cost box only; the list keeps the rows it was handed
            // before.
            UpdateAreaNextCost(GetAreaViewOrderList(generation), generation);
            yield return FadeIn(to);
            nextCostAreaObj?.SetActive(nextCostAreaDrawOn);
            ScrollTo(toX ? scrollViewGenerationX : scrollViewGeneration2nd, 0);
        }
        else if (currentFilterIsOtherArea)
        {
            yield return gameEffect.Fade(canvasGroupRestore, 1f, 0f, fade);
            Hide(canvasGroupRestore);
            nextCostRestoreObj?.SetActive(false);
            yield return FadeIn(canvasGroupGenerationX);
            nextCostAreaObj?.SetActive(nextCostAreaDrawOn);
            ScrollTo(scrollViewGenerationX, 0);
        }
        else
        {
            yield return gameEffect.Fade(canvasGroupGenerationX, 1f, 0f, fade);
            Hide(canvasGroupGenerationX);
            nextCostAreaObj?.SetActive(false);
            yield return FadeIn(canvasGroupRestore);
            nextCostRestoreObj?.SetActive(nextCostRestoreDrawOn);
            ScrollTo(scrollViewRestore, RestoreScroll(listLock));
        }
    }

    /// <summary>Where the restoration list scrolls to: the first lock in place near the top, the list never past its end.</summary>
    public static float RestoreScroll(IReadOnlyList<AreaLockOrder> rows)
    {
        var first = rows.FirstOrDefault(r => !r.unlocked);
        if (first is null) return 0;
        // Ids are taken as positions counted from 1. With 8 rows and id 5 the first in place, k =
        // 3 and the offset is 3 * 209 = 627, which leaves one row above that lock.
        int k = Math.Max(0, first.id - 2);
        // Keeps three rows below the offset: with 8 rows and id 8, k = 6 becomes 5 and the offset
        // 1045. Fewer than three rows make k negative, which the last line raises to 0.
        if (k >= rows.Count - 3) k = rows.Count - 3;
        return Math.Max(0, k) * RestoreRowHeight;
    }

    private IEnumerator FadeIn(CanvasGroup? group)
    {
        if (group)
        {
            group!.interactable = true;
            group.blocksRaycasts = true;
        }
        yield return null;
        yield return null;
        yield return gameEffect.Fade(group, 0f, 1f, 0.05f);
        if (group) group!.alpha = 1;
    }

    /// <summary>
    /// The list object stays active, so its input is turned off along with its alpha; otherwise the
    /// unseen list could still take taps meant for the one shown.
    /// </summary>
    private static void Hide(CanvasGroup? group)
    {
        if (!group) return;
        group!.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;
    }

    private static void ScrollTo(GameObject? view, float y)
    {
        if (view?.GetComponent<ScrollRect>()?.content is { } content)
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }

    /// <summary>The filler takes the rows; a list already built shows them where it stands.</summary>
    private static void Hand(ListInitializer? filler, System.Collections.IList rows)
    {
        if (!filler) return;
        filler!.SetupDataList(rows);
        if (filler.GetComponent<VekoRecycleScroll>() is { } recycle && recycle.cells.Count > 0) recycle.Reload();
    }

    private void RestartUpdateAreaList()
    {
        if (updateAreaList is not null) StopRoutine(updateAreaList);
        updateAreaList = StartRoutine(UpdateAreaList());
    }

    private IEnumerator UpdateAreaList()
    {
        foreach (long generation in DataCache.UserGenerationsDict.Keys)
        {
            if (generation is not (GameContext.IdGeneration2nd or GameContext.IdGenerationX)) break;
            var rows = GetAreaViewOrderList((int)generation);
            // The topic offers the new rows to its subscribers; Hand also replaces the rows held
            // by the filler, from which a recycled list reloads.
            this.Publish(DrawAreaListUpdate, rows);
            Hand(generation == GameContext.IdGeneration2nd ? initializerGeneration2nd : initializerGenerationX, rows);
        }
        yield return new WaitSeconds(0.3f);
    }

    public void CloseButtonSp()
    {
        // The back action registered in Open comes through here too, so it obeys the same timer
        // and game phase. The second set below keeps a repeated tap from asking for another close.
        if (buttonTimer > 0 || !GameContext.CheckGamePhaseScreenTapOk()) return;
        buttonTimer = 1;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
        CloseAreaList();
    }

    public void CloseAreaList() => this.Publish(ModalTopic.Request.Close);
}
