using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.Topic;
using Button = Engine.UI.Button;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>
/// The five-tab challenge list: limited, attraction, discovery (per area), habitory and friend archive,
/// with a three-way filter, swipes between tabs, "New" badges, and timers that keep the lists current
/// while it stays open. Leaving a tab records its rows as seen.
/// </summary>
public sealed partial class ChallengeModal : ModalBase
{
    public const int TabLimited = ChallengeRows.TabLimited;
    public const int TabAttraction = ChallengeRows.TabAttraction;
    public const int TabDiscovery = ChallengeRows.TabDiscovery;
    public const int TabHabitory = ChallengeRows.TabHabitory;
    public const int TabFriend = ChallengeRows.TabFriend;

    public const string ChallengeUpdate = "Main.Request.ChallengeUpdate";
    public const string ChallengeLimitedUpdate = "Main.Request.ChallengeLimitedUpdate";
    public const string ChallengeCommonUpdate = "Main.Request.ChallengeCommonUpdate";
    public const string ChallengeAreaSelected = "Main.Notice.ChallengeAreaSelected";
    public const string AreaSelectModal = "ChallengeAreaSelectModal";
    public const string CommonRefreshTimerName = "ChallengeCommonRefreshTimer";
    public const string EventEndedText = "イベント終了";

    /// <summary>An event ending at or after this (9999-12-31 23:59:59 +09:00) never ends.</summary>
    public const long NoEnd = 253402268399;

    public GameObject? debugObj;
    public Text? debugText;
    public string?[] backSprites = new string?[ChallengeRows.TabCount];
    public Button?[] tabs = new Button?[ChallengeRows.TabCount];
    public RectTransform?[] subPanels = new RectTransform?[ChallengeRows.TabCount];
    public GameObject? statusFilter;
    public bool currentFilterIsAll = true;
    public bool currentFilterIsAchieve;
    public bool currentFilterIsNotAchieve;
    public Toggle? allToggle, achieveToggle, notAchieveToggle;
    public int currentTab = -1;
    public ColorF gray = new(0.7f, 0.7f, 0.7f, 1f);
    public long focusAreaId;
    public int currentAreaDiscoveryPublishCount;
    public Image? backGround;
    public GameObject? notice0item;
    public bool listExists;
    public GameObject? scrollViewLimitedPrefab, scrollViewHabitoryPrefab, scrollViewOtherPrefab, scrollViewAttractionPrefab;
    public GameObject?[] scrollViews = [];
    public List<ChallengeListViewOrder>?[] viewOrders = [];
    public Dictionary<ChallengeListViewOrder, Text> limitedRestTimeDict = new();
    public Routine? updateRestTimeCoroutine;
    public DateTime startDateTime;
    public float elapsedTime;
    public bool tabSwitchSEOk;
    public float buttonTimer;
    public Dictionary<int, bool> enableTab = new();
    public bool modalOn;
    public CanvasGroup? canvasGroup;
    public GameEffect gameEffect = new();
    public long challengeCommonRefreshLast;

    public static bool isAttraction => ChallengeTabs.isAttraction;

#if VEKO_DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    public ChallengeFilter Filter => new(currentFilterIsAll, currentFilterIsAchieve, currentFilterIsNotAchieve);

    protected override void Awake()
    {
        tabSwitchSEOk = false;
        foreach (var template in new[] { scrollViewLimitedPrefab, scrollViewHabitoryPrefab, scrollViewOtherPrefab, scrollViewAttractionPrefab })
            template?.SetActive(false);
        scrollViews = new GameObject?[tabs.Length];
        viewOrders = new List<ChallengeListViewOrder>?[tabs.Length];
        focusAreaId = DataCache.User?.last_accessed_area_id ?? 0;
        if (statusFilter)
        {
            allToggle = statusFilter!.transform.Find("All")?.GetComponent<Toggle>();
            achieveToggle = statusFilter.transform.Find("Achieve")?.GetComponent<Toggle>();
            notAchieveToggle = statusFilter.transform.Find("NotAchieve")?.GetComponent<Toggle>();
        }
        if (tabs.Length > TabHabitory && tabs[TabHabitory]?.transform.Find("Text")?.GetComponent<Text>() is { } habitoryLabel)
            habitoryLabel.text = DataCache.ServerConfig?.generation_lock_publish == true ? "ハビトリー" : "エリア";
        enableTab = new() { [TabLimited] = true, [TabAttraction] = isAttraction, [TabDiscovery] = true, [TabHabitory] = true, [TabFriend] = true };
    }

    protected override void Start() => StartRoutine(Opening0());

    private IEnumerator Opening0()
    {
        debugObj?.SetActive(DebugBuild && GameContext.debugInfoDraw);
        GameContext.openModalCounter = 0;
        modalOn = false;
        // The counters' player request may have been answered before this first frame.
        yield return UserPkpk.WaitRefreshed(this);

        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        startDateTime = DataCache.ServerNowDate();
        elapsedTime = 0;
        RequestServerTime();
        buttonTimer = 0;
        limitedRestTimeDict.Clear();
        updateRestTimeCoroutine = null;

        allToggle?.SetIsOnWithoutNotify(currentFilterIsAll);
        achieveToggle?.SetIsOnWithoutNotify(currentFilterIsAchieve);
        notAchieveToggle?.SetIsOnWithoutNotify(currentFilterIsNotAchieve);
        allToggle?.onValueChanged.AddListener(OnSelectAll);
        achieveToggle?.onValueChanged.AddListener(OnSelectAchieve);
        notAchieveToggle?.onValueChanged.AddListener(OnSelectNotAchieve);

        for (int i = 0; i < tabs.Length; i++)
        {
            int tab = i;
            tabs[i]?.onClick.AddListener(() => StartRoutine(SwitchTab(tab)));
            viewOrders[i] = GetViewOrderList(i);
        }
        UpdateBadges();
        this.Subscribe(ChallengeUpdate, UpdateBadges);
        SetChild(TabLimited, "Movie", UserChallengeChecker.ExistsUnViewedMovieLimited());
        SetChild(TabAttraction, "Movie", UserChallengeChecker.ExistsUnViewedMovieAttraction());

        if (PanelChild(TabDiscovery, "Button")?.GetComponent<Button>() is { } areaButton)
        {
            areaButton.interactable = true;
            areaButton.onClick.AddListener(OnAreaChoice);
        }
        WriteHeaders();

        yield return StartRoutine(SwitchTab(TabLimited));

        this.Subscribe(ChallengeLimitedUpdate, () =>
        {
            tabSwitchSEOk = false;
            UpdateScrollView(TabLimited);
        });
        this.Subscribe(ChallengeCommonUpdate, () =>
        {
            if (currentTab != TabAttraction) return;
            tabSwitchSEOk = false;
            UpdateScrollView(TabAttraction);
        });
        this.Subscribe<long>(ChallengeAreaSelected, areaId =>
        {
            focusAreaId = areaId;
            if (scrollViews[TabDiscovery])
            {
                Destroy(scrollViews[TabDiscovery]);
                scrollViews[TabDiscovery] = null;
                viewOrders[TabDiscovery] = GetViewOrderList(TabDiscovery);
            }
            StartRoutine(SwitchTab(TabDiscovery));
        });

        if (SettingsStore.GetInt(NavigationModal.CallPhase.FirstVisitChallenge, 0) == 0)
        {
            this.Publish(NavigationModal.Request.FirstVisit, NavigationModal.CallPhase.FirstVisitChallenge);
            SettingsStore.SetInt(NavigationModal.CallPhase.FirstVisitChallenge, 1);
            SettingsStore.Save();
        }

        var flick = gameObject.AddComponent<Flick>();
        flick.onFlickLeft.AddListener(() => OnFlick(left: true));
        flick.onFlickRight.AddListener(() => OnFlick(left: false));

        modalOn = true;
        this.Publish("Audio.Request.Voice.Play", Audio.Voice.ChallengeList);
    }

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup) canvasGroup!.alpha = 0;
        while (!modalOn) yield return null;
        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return gameEffect.Fade(canvasGroup, 0f, 1f, 0.125f);
    }

    public override IEnumerator CloseAnimation() => gameEffect.Fade(canvasGroup, 1f, 0f, 0.125f);

    protected override void OnDestroy() => DisableNewable(currentTab);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        if (DebugBuild && GameContext.debugInfoDraw && debugText)
            debugText!.text = string.Format(CultureInfo.InvariantCulture, "窓数:{0}\n", GameContext.openModalCounter);
        if (!modalOn) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < 1f) return;
        elapsedTime = 0;
        DayCheck();
    }

    /// <summary>
    /// Asks the server's time once when the server date has changed since the last check, whatever
    /// the days of the month (the 31st into the 1st counts too).
    /// </summary>
    public void DayCheck()
    {
        var now = DataCache.ServerNowDate();
        if (now.Date == startDateTime.Date) return;
        startDateTime = now;
        RequestServerTime();
    }

    private static void RequestServerTime() =>
        ApiUtil.Request<ServerUnixtime>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, null);

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GameContext.tapOkTime;
        this.Publish("Audio.Request.SE.PlayName", 1);
        this.Publish(Service.Topic.Modal.Request.Close);
        this.Publish(Service.Topic.Modal.Notice.CloseButtonPushed);
    }

    public void OnSelectAll(bool isOn) => OnSelect(ref currentFilterIsAll, isOn);

    public void OnSelectAchieve(bool isOn) => OnSelect(ref currentFilterIsAchieve, isOn);

    public void OnSelectNotAchieve(bool isOn) => OnSelect(ref currentFilterIsNotAchieve, isOn);

    private void OnSelect(ref bool flag, bool isOn)
    {
        if (flag == isOn) return;
        flag = isOn;
        StartRoutine(SwitchTab(currentTab));
    }

    private void OnAreaChoice()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.3f;
        this.Publish("Audio.Request.SE.PlayName", 3);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, AreaSelectModal, (object?)focusAreaId);
    }

    public bool IsEnableTab(int tabNum) => enableTab.TryGetValue(tabNum, out bool on) && on;

    public List<ChallengeListViewOrder>? GetViewOrderList(int tabNum)
    {
        var rows = ChallengeRows.Build(tabNum, Filter, focusAreaId, out int publishCount);
        if (tabNum == TabDiscovery) currentAreaDiscoveryPublishCount = publishCount;
        listExists = rows is { Count: > 0 };
        return rows;
    }

    public void UpdateScrollView(int tabNum)
    {
        if (scrollViews[tabNum])
        {
            Destroy(scrollViews[tabNum]);
            scrollViews[tabNum] = null;
            viewOrders[tabNum] = GetViewOrderList(tabNum);
        }
        StartRoutine(SwitchTab(tabNum));
    }

    public IEnumerator SwitchTab(int tabNum)
    {
        if (!tabSwitchSEOk || GameContext.movieWorking) tabSwitchSEOk = true;
        else this.Publish("Audio.Request.SE.PlayName", 0);

        DropList(tabNum);
        viewOrders[tabNum] = GetViewOrderList(tabNum);
        bool exists = listExists;
        StopRoutine(CommonRefreshTimerName);
        if (currentTab != -1)
        {
            DisableNewable(currentTab);
            scrollViews[currentTab]?.SetActive(false);
        }
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i]) tabs[i]!.interactable = i != tabNum;
            subPanels[i]?.gameObject.SetActive(i == tabNum);
        }
        if (backGround && tabNum < backSprites.Length) backGround!.spriteName = backSprites[tabNum];
        currentTab = tabNum;

        if (!scrollViews[tabNum])
        {
            var template = tabNum switch
            {
                TabLimited => scrollViewLimitedPrefab,
                TabAttraction => scrollViewAttractionPrefab,
                TabHabitory => scrollViewHabitoryPrefab,
                _ => scrollViewOtherPrefab,
            };
            if (template)
            {
                var list = Instantiate(template!, template!.transform.parent);
                list.name = template.name + tabNum.ToString(CultureInfo.InvariantCulture);
                if (tabNum == TabLimited) SetChild(TabLimited, "Movie", UserChallengeChecker.ExistsUnViewedMovieLimited());
                if (tabNum == TabAttraction) SetChild(TabAttraction, "Movie", UserChallengeChecker.ExistsUnViewedMovieAttraction());
                FillList(list, tabNum, viewOrders[tabNum] ?? []);
                scrollViews[tabNum] = list;
                if (tabNum == TabAttraction && Challenge.List is not null) SetChallengeCommonRefreshTimer(Challenge.AttractionPublishedVisibleAllList);
            }
            yield return null;
        }

        if (currentTab == TabDiscovery && PanelChild(TabDiscovery, "Text")?.GetComponent<Text>() is { } discovery)
            discovery.text = DiscoveryHeader(focusAreaId, currentAreaDiscoveryPublishCount);
        notice0item?.SetActive(!exists);
        scrollViews[tabNum]?.SetActive(true);
    }

    /// <summary>Tab 0 builds its cells itself; the other tabs hand their rows to the list's initializer.</summary>
    private void FillList(GameObject list, int tabNum, List<ChallengeListViewOrder> rows)
    {
        if (tabNum == TabLimited)
        {
            if (list.transform.Find("Viewport/Contents") is { } contents) SetupLimitedCell(contents, rows);
            return;
        }
        var initializer = list.GetComponentInChildren<ListInitializer>(true);
        initializer?.SetupDataList(rows);
        (initializer as ChallengeListAttractionInitializer)?.Refresh();
    }

    private void DropList(int tabNum)
    {
        if (!scrollViews[tabNum]) return;
        Destroy(scrollViews[tabNum]);
        scrollViews[tabNum] = null;
    }

    /// <summary>Records the rows of the tab as seen; then the badges are evaluated again.</summary>
    public void DisableNewable(int tabNum)
    {
        bool marked = false;
        var rows = tabNum >= 0 && tabNum < viewOrders.Length ? viewOrders[tabNum] ?? [] : [];
        switch (tabNum)
        {
            case TabLimited when UserChallengeChecker.ExistsUncheckedLimited():
                UserChallengeChecker.MarkChallengeDaily();
                UserChallengeChecker.MarkChallengeEvent(ChallengeEvent.PublishedList.Select(e => (long)e.id));
                marked = true;
                break;
            case TabAttraction when UserChallengeChecker.ExistsUncheckedAttraction():
                UserChallengeChecker.MarkChallenge(Challenge.PublishedList.Select(c => (long)c.id));
                marked = true;
                break;
            case TabDiscovery:
                var talks = ChallengeFriendTalk.PublishedList.Select(t => (long)t.friend_talk_id).ToList();
                if (talks.Count > 0) UserChallengeChecker.MarkChallengeFriendTalk(talks);
                marked = talks.Count > 0;
                break;
            case TabHabitory:
                var areas = NewIds(rows, ChallengeListViewOrder.Type.Area);
                var restores = NewIds(rows, ChallengeListViewOrder.Type.Restore);
                if (areas.Count > 0) UserChallengeChecker.MarkChallengeArea(areas);
                if (restores.Count > 0) UserChallengeChecker.MarkChallengeRestore(restores);
                marked = areas.Count + restores.Count > 0;
                break;
            case TabFriend:
                var friends = rows.Where(r => r.newable).Select(r => r.id).ToList();
                if (friends.Count > 0) UserChallengeChecker.MarkChallengeFriend(friends);
                marked = friends.Count > 0;
                break;
        }
        if (marked)
        {
            DropList(tabNum);
            viewOrders[tabNum] = GetViewOrderList(tabNum);
        }
        this.Publish(ChallengeUpdate);
    }

    private static List<long> NewIds(List<ChallengeListViewOrder> rows, ChallengeListViewOrder.Type type) =>
        rows.Where(r => r.type == type && r.newable).Select(r => r.id).ToList();

    /// <summary>Left goes to the next tab, right to the previous, skipping a hidden tab; not while a modal is open over the list.</summary>
    public void OnFlick(bool left)
    {
        if (GameContext.openModalCounter != 0 || currentTab < 0) return;
        DropList(currentTab);
        viewOrders[currentTab] = GetViewOrderList(currentTab);
        StartRoutine(SwitchTab(NextTab(currentTab, left)));
    }

    public int NextTab(int from, bool left)
    {
        if (left)
        {
            int next = from + 1;
            if (!IsEnableTab(next)) next++;
            return next >= tabs.Length ? 0 : next;
        }
        int prev = from - 1;
        if (!IsEnableTab(prev)) prev--;
        return prev < 0 ? tabs.Length - 1 : prev;
    }

    private void UpdateBadges()
    {
        SetChild(TabLimited, "New", UserChallengeChecker.ExistsUncheckedLimited());
        SetChild(TabAttraction, "New", UserChallengeChecker.ExistsUncheckedAttraction());
        SetChild(TabDiscovery, "New", UserChallengeChecker.ExistsUncheckedFriendTalk());
        SetChild(TabHabitory, "New", UserChallengeChecker.ExistsUncheckedHabitory());
        SetChild(TabFriend, "New", UserChallengeChecker.ExistsUncheckedFriend());
    }

    private void SetChild(int tab, string child, bool on)
    {
        if (tab < tabs.Length) tabs[tab]?.transform.Find(child)?.gameObject.SetActive(on);
    }

    private Transform? PanelChild(int panel, string child) => panel < subPanels.Length ? subPanels[panel]?.Find(child) : null;

    private void WriteHeaders()
    {
        var rows = viewOrders;
        int habitoryRows = (rows[TabHabitory] ?? []).Count(r => r.type is ChallengeListViewOrder.Type.Area or ChallengeListViewOrder.Type.Restore);
        SetHeader(TabHabitory, string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", "ハビトリーチャレンジ",
            DataCache.UserChallengeAreaIds.Length + DataCache.UserGenerationUnlocksDict.Count, habitoryRows));
        SetHeader(TabFriend, "フレンズあーかいぶチャレンジ " + Num(DataCache.UserChallengeFriendIds.Length) + "/" + Num((rows[TabFriend] ?? []).Count));
        SetHeader(TabLimited, "げんていチャレンジ " + Num(DataCache.UserChallengeEventsClearedIds.Length + DataCache.UserChallengeDailyIds.Length)
            + "/" + Num((rows[TabLimited] ?? []).Count));
        SetHeader(TabAttraction, "アトラクションチャレンジ " + Num(DataCache.UserChallengeClearedIds.Length) + "/" + Num((rows[TabAttraction] ?? []).Count));
    }

    private void SetHeader(int panel, string text)
    {
        if (PanelChild(panel, "Text")?.GetComponent<Text>() is { } label) label.text = text;
    }

    /// <summary>Tab 2's header: the area's label, then its cleared and published conversation challenges.</summary>
    public static string DiscoveryHeader(long areaId, int publishCount)
    {
        var done = DataCache.UserChallengeFriendTalkIds;
        int cleared = publishCount == 0 ? 0 : (ChallengeFriendTalk.GetByAreaId(areaId) ?? []).Count(t => done.Contains(t.friend_talk_id));
        return (Master.Area.GetById(areaId)?.label ?? "") + "のはっけんチャレンジ " + Num(cleared) + "/" + Num(publishCount);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets the time of the next tab-1 rebuild: the nearest challenge start or publish end still ahead.
    /// The stored time is cleared first, so a time already passed never blocks a later one.
    /// </summary>
    public void SetChallengeCommonRefreshTimer(IReadOnlyList<ChallengeEntity>? challenges)
    {
        if (challenges is not { Count: > 0 }) return;
        challengeCommonRefreshLast = 0;
        long now = DataCache.ServerNowTime();
        foreach (var c in challenges)
        {
            if (now < c.challenge_start) Candidate(c.challenge_start);
            if (now < c.publish_end) Candidate(c.publish_end);
        }
        if (challengeCommonRefreshLast > 0) StartRoutine(CommonRefreshTimerName, ChallengeCommonRefreshTimer());
    }

    private void Candidate(long at)
    {
        if (challengeCommonRefreshLast == 0 || challengeCommonRefreshLast > at) challengeCommonRefreshLast = at;
    }

    /// <summary>Rebuilds tab 1 once the stored time has come; at once when it has passed already.</summary>
    public IEnumerator ChallengeCommonRefreshTimer()
    {
        while (challengeCommonRefreshLast > 0)
        {
            if (DataCache.ServerNowTime() >= challengeCommonRefreshLast)
            {
                challengeCommonRefreshLast = 0;
                this.Publish(ChallengeCommonUpdate);
                yield break;
            }
            yield return new WaitSeconds(1f);
        }
    }

    /// <summary>
    /// Once a second: rebuilds tab 0 when the published events changed or an event has just ended,
    /// else brings the rest times of its rows up to date. Runs on the screen, so also while other tabs show.
    /// </summary>
    public IEnumerator UpdateRestTimeText()
    {
        var snapshot = ChallengeEvent.PublishedList;
        while (true)
        {
            yield return new WaitSeconds(1f);
            var current = ChallengeEvent.PublishedList;
            bool rebuild = !current.SequenceEqual(snapshot);
            if (!rebuild)
            {
                var now = DataCache.ServerNowDate();
                foreach (var (row, label) in limitedRestTimeDict)
                {
                    if (!label) continue;
                    string before = label.text ?? "";
                    if (row.type == ChallengeListViewOrder.Type.Event && ChallengeEvent.GetById((int)row.id) is { challenge_end: < NoEnd } master)
                    {
                        var end = Brennow.UnixTime.FromUnixTime(master.challenge_end);
                        label.text = now < end ? RestTimeText(end - now, withDays: true) : EventEndedText;
                        rebuild |= label.text == EventEndedText && before != EventEndedText;
                    }
                    else if (row.type == ChallengeListViewOrder.Type.Daily)
                    {
                        label.text = RestTimeText(now.Date.AddDays(1) - now, withDays: false);
                    }
                    label.color = ColorF.White;
                }
            }
            if (rebuild) UpdateScrollView(TabLimited);
            snapshot = ChallengeEvent.PublishedList;
        }
    }

    /// <summary>Rest-time text of a span: days for event rows, else hours and minutes.</summary>
    public static string RestTimeText(TimeSpan span, bool withDays)
    {
        if (withDays && span.Days >= 1) return string.Format(CultureInfo.InvariantCulture, "あと{0}日", span.Days);
        if (span.Hours >= 1) return string.Format(CultureInfo.InvariantCulture, "あと{0}時間{1}分", span.Hours, span.Minutes);
        if (span.Minutes >= 1) return string.Format(CultureInfo.InvariantCulture, "あと{0}分", span.Minutes);
        return "あと1分未満";
    }
}
