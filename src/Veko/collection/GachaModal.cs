using System.Collections;
using System.Globalization;
using System.Numerics;
using Brennow.EasingFunctions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The toy printer screen: a carousel of five recycled slots over the published printers, with a
/// pager, two arrows, the current printer's cost on the pull button and its news page behind the
/// banner. Runs a pull when asked on the bus and watches the published list once a second.
/// </summary>
public sealed partial class GachaModal : FadeModalBase, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const int NumOfMaxPrinterAppear = 6;
    public const int NumOfScrollViewObjs = 5;
    public const int NumOfPrinterHeadAnimationPattern = 3;
    public const float PrinterDrawSpaceX = 470f;
    public const float RatioAutoScroll = 0.15f;
    public const string ListChangedMessage = "SSプリンターのデータが更新されました。\nタイトル画面に戻ります。";
    private const string WatchdogRoutine = "CheckPublishedGachaListUpate";
    private const float ArrowBob = 12.5f;
    private const float ArrowBobSeconds = 0.7f;
    private const int SoundSlide = 0;
    private const int SoundNews = 3;

    public enum DragStatus
    {
        PrePointerDown = 0,
        AfterPointerDownExceptButton = 1,
        AfterPointerDownOnButton = 2,
        PreAdjustPosition = 3,
        OnAdjustPosition = 4,
    }

    public GachaEntity[] publishedGachaList = [];
    public GameObject? debugObj;
    public Text? debugText;
    public GameObject? selectObj;
    public Transform[] scrollObjTrans = new Transform[NumOfScrollViewObjs];
    public int[] printerDrawIdIndex = new int[NumOfScrollViewObjs];
    public int[] printerDrawGridX = new int[NumOfScrollViewObjs];
    public ImageAsync?[] imagePrinterM = new ImageAsync?[NumOfScrollViewObjs];
    public ImageAsync?[] imageBanner = new ImageAsync?[NumOfScrollViewObjs];
    public GameObject?[] pagerObj = new GameObject?[NumOfMaxPrinterAppear];
    public string spritePagerOn = "icon_pager_on";
    public string spritePagerOff = "icon_pager_off";
    public int pagerIndex;
    public GameObject? leftButtonObj;
    public GameObject? rightButtonObj;
    public int buttonTapScrollDirX;
    public GameObject? gachaButtonFrameObj;
    /// <summary>Cost icon picture names by inventory id.</summary>
    public string[] spriteInventory = [];
    public GameObject? gachaListButtonObj;
    public GameObject? headerObj;
    public GameObject? closeButtonObj;
    public int numOfPrinterAppear;
    public float buttonTimer;
    public float dragSpeed = 0.7f;
    public Vector2 deltaDragging;
    public DragStatus dragStatus = DragStatus.PrePointerDown;

    private float arrowTime;
    private Vector2? leftArrowHome;
    private Vector2? rightArrowHome;

    /// <summary>Fingers on the screen now.</summary>
    public static Func<int> FingerCount { get; set; } = () => Engine.Input.Input.pointers.Count(p => p.IsDown);

    protected override void Awake()
    {
        FindParts();
        if (appearObj) appearObj!.SetActive(false);
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        GameContext.openModalCounter = 0;
        // More than the pager's dots cannot be told apart; the entry button keeps the screen from opening with none.
        publishedGachaList = Master.Gacha.PublishedList.Take(NumOfMaxPrinterAppear).ToArray();
        numOfPrinterAppear = publishedGachaList.Length;
        GameContext.currentGachaId = numOfPrinterAppear > 0 ? publishedGachaList[0].id : 0;
        yield return null;

        for (int i = 0; i < NumOfMaxPrinterAppear; i++)
            if (pagerObj[i]) pagerObj[i]!.SetActive(i < numOfPrinterAppear);
        CentrePagerDots();
        pagerIndex = 0;
        if (numOfPrinterAppear == 1 && pagerObj[0]) pagerObj[0]!.SetActive(false);
        if (numOfPrinterAppear > 1) SetPager(0, spritePagerOn);
        buttonTapScrollDirX = 0;
        yield return null;

        int[] startIndex = [0, 1, 2, -2, -1];
        for (int s = 0; s < NumOfScrollViewObjs; s++)
        {
            printerDrawIdIndex[s] = startIndex[s];
            printerDrawGridX[s] = startIndex[s];
            if (numOfPrinterAppear > 0) LoadSlot(s);
        }
        yield return null;

        ShowCarousel();
        this.Subscribe(Service.Topic.Modal.Notice.CloseButtonPushed, ShowCarousel);
        SetGachaButtonRequiredItem();
        yield return null;

        bool several = numOfPrinterAppear > 1;
        if (leftButtonObj) leftButtonObj!.SetActive(several);
        if (rightButtonObj) rightButtonObj!.SetActive(several);
        if (!several)
            for (int s = 1; s < NumOfScrollViewObjs; s++)
                if (scrollObjTrans[s]) scrollObjTrans[s].gameObject.SetActive(false);
        yield return null;

        // The premium-currency label fetched the player record at its creation: show the balance it read.
        yield return UserPkpk.WaitRefreshed(this);

        this.Publish("Main.Notice.UserCoinUpdate", DataCache.User?.coin ?? 0L);
        this.Publish(Service.Topic.Audio.Request.Voice.Play, Audio.Voice.GachaTop);
        this.SubscribeAndStartRoutine("Gacha.Request.Execute", GachaExecuteAndAppear);
        appearTransform = appearObj ? appearObj!.transform : null;
        SettingsStore.SetInt(GameContext.PLAYERPREFS_NEW_GACHA_EXISTS, 0);
        SettingsStore.Save();
        GameContext.newGachaExists = false;
        StopRoutine(WatchdogRoutine);
        StartRoutine(WatchdogRoutine, CheckPublishedGachaListUpate());
        yield return null;

        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return null;

        const string key = "NavigationModal.CallPhase.FirstVisitGacha";
        int phase = SettingsStore.GetInt(key, 0);
        if (phase is 0 or 1)
        {
            this.Publish("NavigationModal.Request.FirstVisit", phase == 0 ? key : "NavigationModal.CallPhase.FirstVisitGacha2");
            SettingsStore.SetInt(key, 2);
            SettingsStore.Save();
        }
    }

    /// <summary>The printer a slot index stands for: the index wraps around the published list either way.</summary>
    public int GetGachaId(int n)
    {
        int c = numOfPrinterAppear;
        return c == 0 ? 0 : publishedGachaList[((n % c) + c) % c].id;
    }

    private GachaEntity? Row(int id) => Master.Gacha.GetGachaEntityFromId(id);

    private void LoadSlot(int s)
    {
        int id = GetGachaId(printerDrawIdIndex[s]);
        if (Row(id) is not { } row) return;
        imagePrinterM[s]?.LoadAsync(Master.Gacha.GetDesignCodeBundleNameFromDesignId(row.design_id), "printer_m");
        var banner = Master.Gacha.GetBannerAssetInfoFromGachaId(id);
        imageBanner[s]?.LoadAsync(banner[0], banner[1]);
        if (scrollObjTrans[s]?.Find("BannerButton/Text")?.GetComponent<Text>() is { } name) name.text = row.name;
    }

    private void ShowCarousel()
    {
        if (selectObj) selectObj!.SetActive(true);
        if (headerObj) headerObj!.SetActive(true);
        if (closeButtonObj) closeButtonObj!.SetActive(true);
        if (appearObj) appearObj!.SetActive(false);
    }

    /// <summary>Spacing of the pager's dots, centre to centre.</summary>
    public const float PagerDotSpacing = 50f;

    /// <summary>The shown dots stand centred under the banner, however few printers there are.</summary>
    private void CentrePagerDots()
    {
        for (int i = 0; i < numOfPrinterAppear && i < NumOfMaxPrinterAppear; i++)
            if (pagerObj[i] is { } dot && dot.transform is RectTransform rt)
                rt.anchoredPosition = new Vector2((i - (numOfPrinterAppear - 1) / 2f) * PagerDotSpacing, rt.anchoredPosition.Y);
    }

    private void SetPager(int index, string picture)
    {
        if (index < 0 || index >= pagerObj.Length || pagerObj[index]?.GetComponent<Image>() is not { } image) return;
        image.sprite = null;
        image.spriteName = picture;
    }

    /// <summary>The pull button shows the current printer's cost: the paid-currency form for cost item 3.</summary>
    public void SetGachaButtonRequiredItem()
    {
        if (!gachaButtonFrameObj || Row(GameContext.currentGachaId) is not { } row) return;
        var frame = gachaButtonFrameObj!.transform;
        bool paid = row.inventory_id == (int)InventoryID.PkpkPaid;
        frame.Find("Button")?.gameObject.SetActive(!paid);
        frame.Find("ButtonYusho")?.gameObject.SetActive(paid);
        string count = row.inventory_count.ToString(CultureInfo.InvariantCulture);
        if (paid)
        {
            if (frame.Find("ButtonYusho/Text")?.GetComponent<Text>() is { } t) t.text = count;
            return;
        }
        if (frame.Find("Button/Text")?.GetComponent<Text>() is { } text) text.text = count;
        if (frame.Find("Button/Image")?.GetComponent<Image>() is { } icon && row.inventory_id >= 0 && row.inventory_id < spriteInventory.Length)
        {
            icon.sprite = null;
            icon.spriteName = spriteInventory[row.inventory_id];
        }
    }

    protected override void Update()
    {
#if VEKO_DEBUG
        if (debugObj) debugObj!.SetActive(GameContext.debugInfoDraw);
        if (GameContext.debugInfoDraw && debugText)
            debugText!.text = $"openModalCounter : {GameContext.openModalCounter}\ndragStatus: {dragStatus}\nbuttonTapScrollDirX: {buttonTapScrollDirX}\n";
#else
        if (debugObj) debugObj!.SetActive(false);
#endif
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        if (numOfPrinterAppear < 2) return;
        BobArrows();

        for (int s = 0; s < NumOfScrollViewObjs; s++)
        {
            if (!scrollObjTrans[s]) continue;
            float x = MathF.Abs(scrollObjTrans[s].localPosition.X);
            float alpha = MathF.Max(1f - 0.3f * x / PrinterDrawSpaceX, 0.7f);
            if (scrollObjTrans[s].GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
            if (scrollObjTrans[s].Find("BannerButton") is { } banner)
            {
                float scale = MathF.Max(1f - 0.5f * x / PrinterDrawSpaceX, 0.5f);
                banner.localScale = new Vector3(scale, scale, banner.localScale.Z);
                if (banner.GetComponent<Button>() is { } button) button.interactable = alpha >= 0.95f;
            }
        }

        if (buttonTapScrollDirX != 0) return;
        switch (dragStatus)
        {
            case DragStatus.PreAdjustPosition:
                dragStatus = DragStatus.OnAdjustPosition;
                StartRoutine(AdjustPrinterDrawPosition());
                break;
            case DragStatus.AfterPointerDownOnButton:
                UpdateDrag();
                if (FingerCount() == 0) dragStatus = DragStatus.PreAdjustPosition;
                break;
            case DragStatus.AfterPointerDownExceptButton:
                UpdateDrag();
                break;
        }
    }

    private void BobArrows()
    {
        arrowTime += Time.deltaTime;
        float phase = arrowTime / ArrowBobSeconds % 2f;
        float t = phase <= 1f ? phase : 2f - phase;
        float offset = Easing<Quadratic>.Out(0f, ArrowBob, t);
        Bob(leftButtonObj, ref leftArrowHome, -offset);
        Bob(rightButtonObj, ref rightArrowHome, offset);
    }

    private static void Bob(GameObject? arrow, ref Vector2? home, float offset)
    {
        if (!arrow || arrow!.transform is not RectTransform rect) return;
        home ??= rect.anchoredPosition;
        rect.anchoredPosition = home.Value + new Vector2(offset, 0);
    }

    public void UpdateDrag()
    {
        if (FingerCount() > 1)
        {
            deltaDragging = Vector2.Zero;
            return;
        }
        if (deltaDragging.X != 0)
        {
            foreach (var slot in scrollObjTrans)
                if (slot) slot.localPosition += new Vector3(deltaDragging.X * dragSpeed, 0, 0);
            SetPullButtonsVisible(false);
        }
        deltaDragging = Vector2.Zero;
    }

    private void SetPullButtonsVisible(bool visible)
    {
        if (gachaButtonFrameObj) gachaButtonFrameObj!.SetActive(visible);
        if (gachaListButtonObj) gachaListButtonObj!.SetActive(visible);
    }

    public void OnPointerDown(PointerEventData eventData) => OnCarouselPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => OnCarouselPointerUp(eventData);

    public void OnDrag(PointerEventData eventData) => OnCarouselDrag(eventData);

    public void OnCarouselPointerDown(PointerEventData? eventData)
    {
        deltaDragging = Vector2.Zero;
        if (FingerCount() > 1) return;
        if (numOfPrinterAppear > 1 && dragStatus == DragStatus.PrePointerDown && buttonTapScrollDirX == 0)
            dragStatus = DragStatus.AfterPointerDownExceptButton;
    }

    public void OnCarouselPointerUp(PointerEventData? eventData)
    {
        deltaDragging = Vector2.Zero;
        if (FingerCount() <= 1 && numOfPrinterAppear > 1 && dragStatus == DragStatus.AfterPointerDownExceptButton && buttonTapScrollDirX == 0)
            dragStatus = DragStatus.PreAdjustPosition;
    }

    public void OnCarouselDrag(PointerEventData eventData) => OnCarouselDrag(eventData.delta);

    /// <summary>A drag movement since the previous event; the latest of a frame wins.</summary>
    public void OnCarouselDrag(Vector2 delta)
    {
        if (FingerCount() > 1)
        {
            deltaDragging = Vector2.Zero;
            return;
        }
        if (numOfPrinterAppear < 2 || buttonTapScrollDirX != 0) return;
        if (dragStatus == DragStatus.PrePointerDown) dragStatus = DragStatus.AfterPointerDownOnButton;
        deltaDragging = delta;
    }

    /// <summary>Snaps the slots to their columns; a displacement beyond the threshold moves exactly one printer.</summary>
    public IEnumerator AdjustPrinterDrawPosition()
    {
        var from = new float[NumOfScrollViewObjs];
        for (int s = 0; s < NumOfScrollViewObjs; s++) from[s] = scrollObjTrans[s] ? scrollObjTrans[s].localPosition.X : 0;
        float diff = from[0] - printerDrawGridX[0] * PrinterDrawSpaceX;
        int step = diff > PrinterDrawSpaceX * RatioAutoScroll ? 1 : diff < -PrinterDrawSpaceX * RatioAutoScroll ? -1 : 0;
        for (int s = 0; s < NumOfScrollViewObjs; s++) printerDrawGridX[s] += step;

        const float snapSeconds = 0.1f;
        float elapsed = 0f;
        while (elapsed < snapSeconds)
        {
            for (int s = 0; s < NumOfScrollViewObjs; s++) PlaceX(s, Easing<Cubic>.InOut(from[s], printerDrawGridX[s] * PrinterDrawSpaceX, elapsed / snapSeconds));
            yield return null;
            elapsed += Time.deltaTime;
        }

        for (int s = 0; s < NumOfScrollViewObjs; s++)
        {
            bool wrapped = false;
            if (printerDrawGridX[s] > 2)
            {
                printerDrawGridX[s] = -2;
                printerDrawIdIndex[s] = printerDrawIdIndex[SlotAt(-1)] - 1;
                wrapped = true;
            }
            else if (printerDrawGridX[s] < -2)
            {
                printerDrawGridX[s] = 2;
                printerDrawIdIndex[s] = printerDrawIdIndex[SlotAt(1)] + 1;
                wrapped = true;
            }
            if (wrapped)
            {
                if (buttonTapScrollDirX == 0) this.Publish(Service.Topic.Audio.Request.SE.PlayName, SoundSlide);
                LoadSlot(s);
            }
        }
        for (int s = 0; s < NumOfScrollViewObjs; s++) PlaceX(s, printerDrawGridX[s] * PrinterDrawSpaceX);

        if (step != 0)
        {
            SetPager(pagerIndex, spritePagerOff);
            pagerIndex -= step;
            if (pagerIndex < 0) pagerIndex = numOfPrinterAppear - 1;
            else if (pagerIndex > numOfPrinterAppear - 1) pagerIndex = 0;
            SetPager(pagerIndex, spritePagerOn);
            GameContext.currentGachaId = GetGachaId(printerDrawIdIndex[SlotAt(0)]);
            SetGachaButtonRequiredItem();
        }
        SetPullButtonsVisible(true);
        dragStatus = DragStatus.PrePointerDown;
    }

    private int SlotAt(int column) => Array.IndexOf(printerDrawGridX, column) is var s and >= 0 ? s : 0;

    private void PlaceX(int s, float x)
    {
        if (!scrollObjTrans[s]) return;
        var p = scrollObjTrans[s].localPosition;
        scrollObjTrans[s].localPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The arrows: -1 brings the previous printer to the middle, +1 the next.</summary>
    public void AutoScrollFromButton(int dirX)
    {
        if (buttonTimer > 0 || buttonTapScrollDirX != 0 || dragStatus != DragStatus.PrePointerDown) return;
        buttonTapScrollDirX = dirX;
        SetPullButtonsVisible(false);
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, SoundSlide);
        buttonTimer = 0.1f;
        StartRoutine(AutoScrollWork());
    }

    private IEnumerator AutoScrollWork()
    {
        foreach (var slot in scrollObjTrans)
            if (slot) slot.localPosition += new Vector3(buttonTapScrollDirX * PrinterDrawSpaceX * -0.6f, 0, 0);
        yield return AdjustPrinterDrawPosition();
        buttonTapScrollDirX = 0;
    }

    /// <summary>The middle banner opens its printer's news page, when it is a page of our server.</summary>
    public void OpenGachaInfoFromButton(int index)
    {
        if (dragStatus != DragStatus.PrePointerDown || buttonTimer > 0) return;
        if (index < 0 || index >= NumOfScrollViewObjs || printerDrawGridX[index] != 0) return;
        int id = GetGachaId(printerDrawIdIndex[index]);
        if (id <= 0 || Row(id) is not { } row || row.news_id <= 0 || string.IsNullOrEmpty(row.news_url)) return;
        if (GachaNewsUrl.Resolve(row.news_url, Config.URL.kAPI) is not { } url)
        {
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, "SSプリンター：", "お知らせURLが不正です。ガチャID" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        buttonTimer = 0.3f;
        StartRoutine(OpenGachaInfoWork(url));
    }

    private IEnumerator OpenGachaInfoWork(string url)
    {
        while (!Engine.Platform.NetworkReachability.isReachable && !GachaNewsUrl.IsLoopback(Config.URL.kAPI))
        {
            var closed = this.WaitForMessage("ErrorModal.Notice.Close", 0);
            this.Publish("API.Error.Other", "");
            yield return closed;
        }
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, SoundNews);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, Modal.WebView, new WebViewModalOrder(url, ""));
    }

    /// <summary>Sends the player to the title once the published printers are no longer the ones shown.</summary>
    private IEnumerator CheckPublishedGachaListUpate()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            if (GameContext.openModalCounter != 0 || GameContext.gachaInProgress) continue;
            var now = Master.Gacha.PublishedList.Take(NumOfMaxPrinterAppear).ToList();
            if (now.Count != publishedGachaList.Length || now.Where((row, i) => !ReferenceEquals(row, publishedGachaList[i])).Any())
            {
                Publisher.Publish("Veko.API.Error.ForceReload", ListChangedMessage);
                yield break;
            }
        }
    }
}
