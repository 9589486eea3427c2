/*
 * Shows four history lists as tabs of one modal. Setup resets the panels, attaches the toggles and
 * starts GetHistory, whose answers Handle turns into a filled list or a "none" notice.
 * OpenAnimation waits for modalOn, which GetHistory sets after its last request. Changing tabs
 * fetches nothing: OnTab only switches which canvas group is visible. The tab constants index
 * every array here, Key included, so their orders must agree.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The holdings histories, one tab each: premium currency, materials, coins, attraction coins. All are
/// fetched one after another at opening; the screen fades in once every answer has been handled.
/// </summary>
public sealed class UserHistoryModal : FadeModalBase
{
    public const int NumOfTab = 4;
    public const int TabPkpk = 0, TabMaterial = 1, TabCoin = 2, TabAttractionCoin = 3;
    /// <summary>
    /// The answer's model name for each tab, in the order of the Tab constants.
    /// </summary>
    public static readonly string[] Key = ["user_pkpk_history", "user_event_materials", "user_event_coins", "user_event_attraction_coins"];
    private const float TabGuardSeconds = 0.3f;

    public GameObject? modeFilter;
    public int currentTab;
    public GameObject?[] scrollView = new GameObject?[NumOfTab];
    public CanvasGroup?[] tabCanvasGroup = new CanvasGroup?[NumOfTab];
    public PkpkHistoryListInitializer? listInitializerPkpk;
    public MaterialHistoryListInitializer? listInitializerMaterial;
    public CoinHistoryListInitializer? listInitializerCoin;
    public AttractionCoinHistoryListInitializer? listInitializerAttractionCoin;
    public VekoRecycleScroll?[] infiniteScroll = new VekoRecycleScroll?[NumOfTab];
    public GameObject?[] noneHistory = new GameObject?[NumOfTab];
    public Toggle?[] toggle = new Toggle?[NumOfTab];
    public bool modalOn;
    public readonly GameEffect gameEffect = new();
    /// <summary>
    /// Seconds left of the pause after a tab change; Update enables the toggles again when it runs
    /// out.
    /// </summary>
    public float buttonTimer;
    private Routine? getHistory;

    /// <summary>Tabs whose answer had rows, in the order handled (tests read it).</summary>
    public readonly List<int> listedTabs = new();

    protected override void Awake()
    {
        foreach (var none in noneHistory) none?.SetActive(false);
    }

    public override void Setup(object? data)
    {
        modalOn = false;
        buttonTimer = 0;
        currentTab = TabPkpk;
        for (int i = 0; i < NumOfTab; i++) ShowPanel(i, i == TabPkpk);
        bool attraction = DataCache.ServerConfig?.attraction_publish == true;
        modeFilter?.transform.Find("AttractionCoin")?.gameObject.SetActive(attraction);
        for (int i = 0; i < NumOfTab; i++)
        {
            // While attraction coins are not published, their toggle gets no listener, matching
            // the hidden filter entry.
            if (toggle[i] is not { } t || (i == TabAttractionCoin && !attraction)) continue;
            t.SetIsOnWithoutNotify(i == TabPkpk);
            // The loop variable is shared by the listeners, so without this copy each would report
            // tab 4, the value after the loop.
            int tab = i;
            t.onValueChanged.AddListener(on => OnTab(tab, on));
        }
        // A repeated Setup replaces the running fetch sequence instead of letting two run side by
        // side.
        StopRoutine(getHistory);
        getHistory = StartRoutine(GetHistory());
    }

    private ListInitializer? Initializer(int tab) => tab switch
    {
        TabPkpk => listInitializerPkpk,
        TabMaterial => listInitializerMaterial,
        TabCoin => listInitializerCoin,
        _ => listInitializerAttractionCoin,
    };

    /// <summary>
    /// Hides a panel through its canvas group, which also stops it from taking taps; the object
    /// itself stays active.
    /// </summary>
    private void ShowPanel(int tab, bool on)
    {
        if (tabCanvasGroup[tab] is not { } group) return;
        group.alpha = on ? 1 : 0;
        group.interactable = on;
        group.blocksRaycasts = on;
    }

    /// <summary>
    /// Called for the toggle going off as well as the one going on. Both lock the toggles, but only
    /// an "on" for a different tab outside the pause switches panels; after an ignored call with no
    /// pause running, the next Update unlocks them.
    /// </summary>
    public void OnTab(int tab, bool on)
    {
        foreach (var t in toggle) if (t) t!.interactable = false;
        if (!on || buttonTimer > 0 || currentTab == tab) return;
        buttonTimer = TabGuardSeconds;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, 0);
        currentTab = tab;
        for (int i = 0; i < NumOfTab; i++) ShowPanel(i, i == tab);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        if (buttonTimer > 0) return;
        foreach (var t in toggle) if (t && !t!.interactable) t.interactable = true;
    }

    /// <summary>
    /// Each request waits for the one before. Without published attraction coins the fourth is
    /// skipped, so that tab gets neither list nor notice.
    /// </summary>
    private IEnumerator GetHistory()
    {
        var fields = new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L };
        yield return ApiUtil.RequestAsync<UserPkpkHistory>(fields, p => Handle(TabPkpk, p));
        yield return ApiUtil.RequestAsync<UserMaterialHistory>(fields, p => Handle(TabMaterial, p));
        yield return ApiUtil.RequestAsync<UserCoinHistory>(fields, p => Handle(TabCoin, p));
        if (DataCache.ServerConfig?.attraction_publish == true)
            yield return ApiUtil.RequestAsync<UserAttractionCoinHistory>(fields, p => Handle(TabAttractionCoin, p));
        modalOn = true;
    }

    private void Handle(int tab, ResponseParser answer)
    {
        // A missing key, a value that is not a list and an empty list all lead to the "none"
        // notice.
        if (answer.models.TryGetValue(Key[tab], out var value) && value is System.Collections.IList { Count: > 0 } rows)
        {
            // The rows are handed over before the scroll view is switched on and reloaded, so the
            // reload works on the new data.
            Initializer(tab)?.SetupDataList(rows);
            scrollView[tab]?.SetActive(true);
            infiniteScroll[tab]?.Reload();
            listedTabs.Add(tab);
        }
        else
        {
            noneHistory[tab]?.SetActive(true);
        }
    }

    public override IEnumerator OpenAnimation() => FadeInOnceReady(() => modalOn);
}
