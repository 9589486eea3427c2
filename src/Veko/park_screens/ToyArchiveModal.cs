/*
 * Shows the toy list in four modes and rebuilds its grid whenever a mode, filter or toy changes.
 * Setup may store a rest spot, which Start then turns into Put mode; without one the list opens in
 * Catalog mode with its tabs. InstantiateToyArchive loads the rows into allList, and
 * CreateScrollView filters them into currentList and clones a fresh grid from the hidden template.
 * A tapped row either goes to the rest spot or opens its sheet, and OnDestroy reports the new
 * marks seen. Two countdown timers shared by the handlers hold off taps and sounds.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using ModalTopic = Veko.Service.Topic.Modal;
using NaviTopic = Veko.Service.Topic.NavigationModal;

namespace Veko.UI;

/// <summary>
/// The toy archive: the game's toys three a row, as the player's collection, the toys that can be
/// crafted, those held often enough to trade, or (opened with a rest spot's row) the choice of a toy
/// for that rest. Closing it tells the server which new marks the player has seen.
/// </summary>
public sealed class ToyArchiveModal : FadeModalBase
{
    /// <summary>
    /// The names Catalog, Build and Exchange are also the child names WireModes looks up under the
    /// mode filter, so renaming one disconnects its tab. Put has no tab and is entered only through
    /// areaRest.
    /// </summary>
    public enum Mode { Catalog = 0, Build = 1, Exchange = 2, Put = 3 }

    public const int SoundDecide = 0, SoundCancel = 1, SoundOpenModal = 3;
    public const string ShowDetailTopic = ToyEntityExt.TopicShowDetailPrefix;
    private const float AreaItemGap = 10;

    public Text? numOfKindText;
    public GameObject? numOfKindObj;
    public GameObject? attentionObj;
    public GameObject? scrollViewTemplate;
    public GameObject? scrollView;
    public ToyArchiveInitializer? initializer;
    public GameObject? modeFilter;
    public Mode currentMode = Mode.Catalog;
    public GameObject? typeFilter;
    public GameObject? areaFilter;
    public List<ToyViewOrder> allList = new();
    public List<ToyViewOrder> currentList = new();
    public bool currentFilterIsGround = true;
    public int currentFilterAreaId;
    public GameObject? notice0item;
    /// <summary>
    /// Seconds during which taps and filter changes are ignored; Update counts it down, and an
    /// accepted one sets it again.
    /// </summary>
    public float buttonTimer;
    /// <summary>
    /// Seconds during which the type and area filters make no sound, so setting up the tabs stays
    /// silent.
    /// </summary>
    public float seOffTimer;
    public List<long> newToyIds = new();
    public AreaRestEntity? areaRest;
    public Dictionary<long, bool> confirmedShowToyDetail = new();
    /// <summary>
    /// Keeps the confirmation to one request should OnDestroy run again.
    /// </summary>
    private bool confirmSent;

    public override void Setup(object? data)
    {
        // Other data leaves areaRest null, which is what selects the browsing modes. It has to be
        // set before Start, where the mode is decided.
        if (data is AreaRestEntity rest) areaRest = rest;
    }

    protected override void Awake()
    {
        scrollViewTemplate?.SetActive(false);
        notice0item?.SetActive(false);
        this.Publish("Audio.Request.Voice.Play", Audio.Voice.ToyList);
        this.Subscribe<int>(ShowDetailTopic, ConfirmedShowToyDetail);
    }

    protected override void Start()
    {
        // Set before the filters are wired: the Ground toggle gets its listener before its
        // starting value, and a change raised by that assignment must be swallowed, or it would
        // build the grid an extra time.
        buttonTimer = 0.1f;
        seOffTimer = 0.1f;
        InstantiateToyArchive(false);
        if (SettingsStore.GetInt(NaviTopic.CallPhase.FirstVisitToyArchive) == 0)
        {
            this.Publish(NaviTopic.Request.FirstVisit, NaviTopic.CallPhase.FirstVisitToyArchive);
            SettingsStore.SetInt(NaviTopic.CallPhase.FirstVisitToyArchive, 1);
            SettingsStore.Save();
        }
        // After a craft or trade only the rows are reloaded. Passing true keeps the player's mode
        // and filters and does not wire the tabs a second time.
        this.Subscribe<ToyViewOrder>(ToyTopics.BuildToy, _ => InstantiateToyArchive(true));
        this.Subscribe<ToyViewOrder>(ToyTopics.ExchangeToy, _ => InstantiateToyArchive(true));
        // A sheet over the list answers Back itself (and may refuse it).
        OnBackWhenTop(Modal.ToyArchive, CloseButtonSp);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        if (seOffTimer > 0) seOffTimer -= Time.deltaTime;
    }

    public void InstantiateToyArchive(bool listOnly)
    {
        newToyIds = ToyArchiveRows.NewToyIds();
        if (numOfKindText) numOfKindText!.text = ToyArchiveRows.KindCounter();
        // Without rows the previous list and grid stay, though the new ids and the kind counter
        // above are already refreshed.
        if (ToyArchiveRows.All(areaRest) is not { } rows) return;
        allList = rows;
        foreach (var row in allList) row.buttonAction = () => TapRow(row);
        if (areaRest is not null)
        {
            // CloseModeBand moves things relative to where they stand, so it may run just once;
            // hiding the mode filter right after makes this test fail on later rebuilds.
            if (modeFilter is { activeSelf: true }) CloseModeBand();
            modeFilter?.SetActive(false);
            this.Publish("Audio.Request.Voice.Play", Audio.Voice.PrepareToy);
            currentMode = Mode.Put;
            currentFilterIsGround = areaRest.IsDirtType();
            currentFilterAreaId = 0;
        }
        else if (!listOnly)
        {
            currentMode = Mode.Catalog;
            currentFilterIsGround = true;
            currentFilterAreaId = 0;
        }
        // Wiring adds listeners and clones area tabs, so repeating it on a refresh would double
        // both.
        if (!listOnly) WireFilters();
        CreateScrollView();
    }

    /// <summary>Put mode has no mode tabs: the filters below move up into their band and the grid grows by it, leaving no empty band.</summary>
    private void CloseModeBand()
    {
        if (modeFilter!.transform is not RectTransform modes || typeFilter?.transform is not RectTransform types) return;
        static float Top(RectTransform r) => r.anchoredPosition.Y + r.size.Y * (1 - r.pivot.Y);
        // The distance between the two top edges. With centred pivots and heights of 60, modes at
        // Y -100 and types at -180 have tops at -70 and -150, so the band is 80.
        float band = Top(modes) - Top(types);
        foreach (var filter in new[] { typeFilter, areaFilter })
            if (filter?.transform is RectTransform rect) rect.anchoredPosition += new System.Numerics.Vector2(0, band);
        if (scrollViewTemplate?.transform is RectTransform grid)
        {
            grid.sizeDelta += new System.Numerics.Vector2(0, band);
            // Half the growth, so that a grid with a centred pivot keeps its bottom edge: 80
            // taller and 40 higher puts the whole gain at the top.
            grid.anchoredPosition += new System.Numerics.Vector2(0, band / 2);
        }
    }

    private void TapRow(ToyViewOrder row)
    {
        // The half second set below keeps a double tap from opening two sheets or sending two put
        // requests.
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        if (areaRest is not null) OnSelect(areaRest, row);
        else OpenDetail(row);
    }

    private void WireFilters()
    {
        if (modeFilter) WireModes(modeFilter!.transform);
        if (typeFilter && typeFilter!.transform.Find("Ground")?.GetComponent<Toggle>() is { } ground)
        {
            // One listener serves both types: Water has none here, so choosing it is noticed
            // through Ground turning off, and the off value must not be filtered out as it is for
            // the other tabs.
            ground.onValueChanged.AddListener(on =>
            {
                if (buttonTimer > 0) return;
                buttonTimer = 0.1f;
                OnSelectType(on);
            });
            ground.isOn = currentFilterIsGround;
            if (typeFilter.transform.Find("Water")?.GetComponent<Toggle>() is { } water) water.isOn = !currentFilterIsGround;
        }
        if (areaFilter) WireAreas(areaFilter!.transform);
    }

    private void WireModes(Transform filter)
    {
        foreach (var mode in new[] { Mode.Catalog, Mode.Build, Mode.Exchange })
        {
            if (filter.Find(mode.ToString())?.GetComponent<Toggle>() is not { } toggle) continue;
            // The starting value is set before the listener is added, so it cannot trigger a
            // rebuild.
            toggle.isOn = currentMode == mode;
            toggle.onValueChanged.AddListener(on =>
            {
                if (!on || buttonTimer > 0) return;
                buttonTimer = 0.1f;
                this.Publish("Audio.Request.SE.PlayName", SoundDecide);
                currentMode = mode;
                CreateScrollView();
            });
        }
    }

    private void WireAreas(Transform filter)
    {
        if (filter.Find("Viewport/Content/Item") is not RectTransform template) return;
        var areas = Master.Area.PublishedListAllGenerations;
        float margin = template.anchoredPosition.X - template.size.X / 2;
        // One more tab than there are areas, because the template itself stays as the tab for id
        // 0.
        float width = filter is RectTransform row ? AreaTabWidth(row.size.X, margin, areas.Count + 1, template.size.X) : template.size.X;
        float step = width + AreaItemGap;
        template.SetSizeWithCurrentAnchors(0, width);
        template.anchoredPosition = template.anchoredPosition with { X = margin + width / 2 };
        int index = 0;
        foreach (var area in areas)
        {
            var item = Instantiate(template.gameObject, template.parent);
            ((RectTransform)item.transform).anchoredPosition += new System.Numerics.Vector2(step * ++index, 0);
            item.name = area.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (item.GetComponentInChildren<Text>() is { } label) label.text = area.name;
            WireArea(item, area.id);
        }
        // Renamed and wired only after the clones are made; it keeps the first place, and the
        // clones follow at one step each.
        template.name = "0";
        WireArea(template.gameObject, 0);
        // Each step includes a gap and the last tab needs none, hence the subtraction: margin 10,
        // width 120 and five areas give 20 + 130 * 6 - 10 = 790.
        if (template.parent is RectTransform content) content.sizeDelta = new System.Numerics.Vector2(2 * margin + step * (index + 1) - AreaItemGap, content.sizeDelta.Y);
    }

    /// <summary>The least width of an area tab: a five-letter phrase of its name on each of its two lines.</summary>
    public const float AreaItemLeast = 100;

    /// <summary>
    /// The width of the area tabs: as designed when every tab fits the row, narrower (down to the least) so that
    /// they do; beyond that the row scrolls, its last tab in view shown by half, so it reads as a row that goes on
    /// rather than one cut off.
    /// </summary>
    public static float AreaTabWidth(float row, float margin, int count, float designed)
    {
        // One gap is added so that each tab can be counted together with its own. A row of 650
        // with margin 10 gives 640; designed at 150, four tabs keep 150, and five get 640 / 5 - 10
        // = 118.
        float inner = row - 2 * margin + AreaItemGap;
        float fit = inner / count - AreaItemGap;
        if (fit >= designed) return designed;
        if (fit >= AreaItemLeast) return fit;
        // Eight tabs in that row would get 70, under the least, so (int)(640 / 110 - 0.5) = 5
        // whole tabs and a half share it, each 640 / 5.5 - 10, about 106. The minimum of 1 keeps
        // the divisor sensible in a very narrow row.
        int whole = Math.Max(1, (int)(inner / (AreaItemLeast + AreaItemGap) - 0.5f));
        return inner / (whole + 0.5f) - AreaItemGap;
    }

    private void WireArea(GameObject item, int areaId)
    {
        if (item.GetComponent<Toggle>() is not { } toggle) return;
        toggle.isOn = areaId == currentFilterAreaId;
        toggle.onValueChanged.AddListener(on =>
        {
            if (!on || buttonTimer > 0) return;
            buttonTimer = 0.1f;
            OnSelectArea(areaId);
        });
    }

    public void OnSelectType(bool isGround)
    {
        if (seOffTimer <= 0) this.Publish("Audio.Request.SE.PlayName", SoundDecide);
        currentFilterIsGround = isGround;
        CreateScrollView();
    }

    public void OnSelectArea(int areaId)
    {
        if (seOffTimer <= 0) this.Publish("Audio.Request.SE.PlayName", SoundDecide);
        currentFilterAreaId = areaId;
        CreateScrollView();
    }

    public void CreateScrollView() => StartRoutine(CreateScrollViewWork());

    private IEnumerator CreateScrollViewWork()
    {
        if (scrollView) Destroy(scrollView!);
        scrollView = null;
        initializer = null;
        if (scrollViewTemplate is null) yield break;
        var grid = Instantiate(scrollViewTemplate, scrollViewTemplate.transform.parent);
        // Placed right after the template, so the new grid keeps its place among the siblings
        // instead of landing on top of them.
        grid.transform.SetSiblingIndex(scrollViewTemplate.transform.GetSiblingIndex() + 1);
        grid.name = "ScrollView";
        scrollView = grid;
        // The clone comes from an inactive template, so the search has to include inactive
        // objects.
        initializer = grid.GetComponentInChildren<ToyArchiveInitializer>(true);
        numOfKindObj?.SetActive(currentMode != Mode.Exchange);
        attentionObj?.SetActive(currentMode == Mode.Exchange);
        currentList = ToyArchiveRows.Shown(allList, currentMode, currentFilterIsGround, currentFilterAreaId, confirmedShowToyDetail);
        initializer?.SetupDataList(currentList);
        grid.SetActive(currentList.Count > 0);
        yield return null;
        if (currentList.Count == 0 && notice0item?.GetComponentInChildren<Text>(true) is { } notice)
            notice.text = ToyArchiveRows.EmptyText(currentMode, ToyArchiveRows.AnyHeld());
        notice0item?.SetActive(currentList.Count == 0);
        // Another filter change during the awaited frame may already have destroyed this grid,
        // hence the check before touching it.
        if (grid) grid.SetActive(currentList.Count > 0);
    }

    /// <summary>Put mode: the toy goes on the rest spot, or (standing there now) comes off it; the list closes once the park says so.</summary>
    public void OnSelect(AreaRestEntity rest, ToyViewOrder row)
    {
        // A put or removal is already under way; a second one would overwrite the chosen rest
        // while the first still waits for its answer.
        if (GameContext.gamePhase == GameContext.GP.SelectedToyWorking) return;
        GameContext.selectRestNo = rest.rest_no;
        long toyId = row.masterToy.id;
        if (row.type == ToyViewOrder.Type.PutAlready)
        {
            // Subscribed before the request goes out, so an answer given during Publish is not
            // missed. The removal topic carries two longs and the put topic below two ints, and
            // each subscription has to match its topic.
            this.Subscribe<long, long>(ToyTopics.ToyPutRemoveFinished, (restNo, id) =>
            {
                if (restNo == rest.rest_no && id == toyId) this.Publish(ModalTopic.Request.Close);
            }).Once();
            GameContext.gamePhase = GameContext.GP.SelectedToyWorking;
            this.Publish(ToyTopics.ToyRemove, (long)rest.rest_no, toyId);
            return;
        }
        this.Subscribe<int, int>(ToyTopics.ToyPutFinished, (restNo, id) =>
        {
            if (restNo == rest.rest_no && id == toyId) this.Publish(ModalTopic.Request.Close);
        }).Once();
        GameContext.gamePhase = GameContext.GP.SelectedToyWorking;
        this.Publish(ToyTopics.ToyPutStart, rest, row.masterToy);
    }

    public void OpenDetail(ToyViewOrder row)
    {
        this.Publish("Audio.Request.SE.PlayName", SoundOpenModal);
        // Chosen by the row's own type, not by currentMode, so ToyArchiveRows decides which sheet
        // a toy gets.
        string path = row.type == ToyViewOrder.Type.Exchange ? Modal.ToyDetailExchange : Modal.ToyDetail;
        this.Publish(ModalTopic.Request.OpenToOverlap, path, (object?)row);
    }

    /// <summary>
    /// Used as a set: showing a sheet twice keeps one entry. The keys feed both the next filtering
    /// of the list and the ids confirmed at the end.
    /// </summary>
    public void ConfirmedShowToyDetail(int toyId) => confirmedShowToyDetail[toyId] = true;

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        // Leaving in the middle of a rest choice clears that choice and announces the cancel
        // before the close is requested.
        if (GameContext.selectRestNow)
        {
            GameContext.selectRestNow = false;
            GameContext.selectRestNo = 0;
            this.Publish("Main.Notice.RestSelectCanceled");
        }
        this.Publish("Audio.Request.SE.PlayName", SoundCancel);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    /// <summary>The toys whose new mark the closing list clears: in Put mode every toy new at the last build, else those whose sheet was shown.</summary>
    public List<long> ToyIdsToConfirm() =>
        currentMode == Mode.Put ? new List<long>(newToyIds) : confirmedShowToyDetail.Keys.ToList();

    /// <summary>
    /// Sending from here covers a close after a toy was put as well as one by the button. With no
    /// ids to confirm no request is made, and the reply is not handled.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (confirmSent) return;
        confirmSent = true;
        var ids = ToyIdsToConfirm();
        if (ids.Count == 0) return;
        ApiUtil.Request<UserToyConfirm>(new Dictionary<string, object?> { ["toy_ids"] = ids, ["playerid"] = DataCache.User?.playerid ?? 0L }, null);
    }
}
