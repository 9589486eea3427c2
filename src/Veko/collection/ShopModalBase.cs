using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>
/// A currency shop: premium currency for one other currency at the offers the master table publishes.
/// One panel flow (list, confirmation, result); the server decides each trade and the screen shows the
/// balances of the record it returns. The buy button is latched from its tap until the trade's result,
/// so a second tap can never start a second trade and lose the first one's answer. The base speaks of
/// "the list" and "the held currency"; each shop gives those its own names.
/// </summary>
public abstract class ShopModalBase : FadeModalBase
{
    /// <summary>Balances are held below this; an offer that would reach it cannot be chosen.</summary>
    public const long BalanceCap = 1_000_000_000;
    public const long ShownCap = 999_999_999;
    public const int CloseSound = 1;
    public const int ChooseSound = 10;

    public GameObject? panelPurchaseConfirm;
    public GameObject? panelPurchaseFinished;
    public GameObject? gachaTermButtonObj;
    public Text? purchaseFinishedTotalText;
    public float buttonTimer;
    public readonly List<ShopProduct> products = new();
    public ShopProduct? targetItem;
    public bool pkpkUpdateFinished;
    public bool modalOn;
    /// <summary>True from a buy tap until that trade's result shows.</summary>
    public bool purchasing;
    public readonly GameEffect gameEffect = new();
    /// <summary>The panel that shows, in the base's terms.</summary>
    protected ShopStage stage;

    /// <summary>The offer list's panel.</summary>
    protected abstract GameObject? ListPanel { get; }
    /// <summary>The cap warning under the offers.</summary>
    protected abstract GameObject? ListAlert { get; }
    /// <summary>The traded currency's balance when the offer was chosen.</summary>
    protected abstract long PreHeld { get; set; }
    /// <summary>The traded currency's counter finished its refresh.</summary>
    protected abstract bool HeldUpdateFinished { get; set; }

    protected abstract float GuardSeconds { get; }
    protected abstract string RowTemplatePath { get; }
    protected abstract string RowAmountLabel { get; }
    protected abstract string PanelAmountLabel { get; }
    protected abstract string AmountFormat { get; }
    protected abstract string AlertFormat { get; }
    protected abstract string HeldUpdateFinishedTopic { get; }
    protected abstract long Held(User user);
    protected abstract IEnumerable<(int take, int usePkpk)> PublishedOffers();
    protected abstract ShopProduct NewProduct(int id, int take, int usePkpk);
    protected abstract Dictionary<string, object?> TradeFields(User user, ShopProduct product);
    protected abstract ApiUtilWait SendTrade(Dictionary<string, object?> fields, Action<ResponseParser> answered);
    protected abstract IEnumerator BeforeList();
    protected abstract IEnumerator ShowResult();

    protected override void Awake()
    {
        // The cap warning shows only when an offer would pass the cap.
        ListAlert?.SetActive(false);
        this.Subscribe(CounterTopics.PkpkUpdateFinished, () => pkpkUpdateFinished = true);
        this.Subscribe(HeldUpdateFinishedTopic, () => HeldUpdateFinished = true);
    }

    protected override void Start() => StartRoutine(Opening0());

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    private IEnumerator Opening0()
    {
        modalOn = false;
        yield return ApiUtil.RequestAsync<UserApi>(new Dictionary<string, object?> { ["playerid"] = PlayerId }, null);
        yield return BeforeList();
        SwitchStage(ShopStage.Loading);
        yield return null;
        BuildList();
        yield return null;
        SwitchStage(ShopStage.List);
        modalOn = true;
    }

    private static long PlayerId => DataCache.User?.playerid ?? 0L;

    private void BuildList()
    {
        var template = transform.Find(RowTemplatePath)?.gameObject;
        if (template is null) return;
        var sorted = PublishedOffers().OrderBy(o => o.usePkpk).ToList();
        bool overflow = false;
        for (int i = 0; i < sorted.Count; i++)
        {
            var product = NewProduct(i, sorted[i].take, sorted[i].usePkpk);
            var row = Instantiate(template, template.transform.parent);
            StackBelow(template, row, i);
            SetText(row.transform.Find(RowAmountLabel), string.Format(CultureInfo.InvariantCulture, AmountFormat, product.Take));
            product.button = row.transform.Find("Button")?.GetComponent<Button>();
            SetText(product.button?.transform.Find("NeedPkpk"), product.usePkpk.ToString("#,0", CultureInfo.InvariantCulture));
            product.button?.onClick.AddListener(() => Choose(product));
            products.Add(product);
            overflow |= CheckOffer(product);
        }
        if (overflow) AlertObjOn();
        template.SetActive(false);
    }

    // The screens have no layout group: each row goes one row height (and a gap) below the one before.
    private static void StackBelow(GameObject template, GameObject row, int index)
    {
        if (template.GetComponent<RectTransform>() is not { } from || row.GetComponent<RectTransform>() is not { } to) return;
        to.anchoredPosition = from.anchoredPosition - new System.Numerics.Vector2(0, index * (from.sizeDelta.Y + RowGap));
    }

    private const float RowGap = 12f;

    /// <summary>Disables the row's button when its price can't be paid or its amount would reach the cap; true for the cap.</summary>
    public bool CheckOffer(ShopProduct product)
    {
        var user = DataCache.User;
        long pkpk = user?.pkpk ?? 0;
        long held = user is null ? 0 : Held(user);
        if (pkpk < product.usePkpk && product.button) product.button!.interactable = false;
        if (held + product.Take < BalanceCap) return false;
        if (product.button) product.button!.interactable = false;
        return true;
    }

    private void CheckAllOffers()
    {
        bool overflow = false;
        foreach (var p in products) overflow |= CheckOffer(p);
        if (overflow) AlertObjOn();
    }

    public void AlertObjOn()
    {
        if (ListAlert is not { } alert) return;
        alert.SetActive(true);
        SetText(alert.transform, string.Format(CultureInfo.InvariantCulture, AlertFormat, ShownCap));
        alert.transform.SetSiblingIndex(100);
    }

    private bool GuardTap()
    {
        if (buttonTimer > 0) return false;
        buttonTimer = GuardSeconds;
        return true;
    }

    public void Choose(ShopProduct product)
    {
        if (!GuardTap() || purchasing) return;
        targetItem = product;
        PreHeld = DataCache.User is { } user ? Held(user) : 0;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, ChooseSound);
        SwitchStage(ShopStage.Confirm);
        SetText(panelPurchaseConfirm?.transform.Find(PanelAmountLabel), string.Format(CultureInfo.InvariantCulture, AmountFormat, product.Take));
        SetText(panelPurchaseConfirm?.transform.Find("NeedPkpk/Text"), string.Format(CultureInfo.InvariantCulture, "{0:#,0}こで購入します", product.usePkpk));
    }

    /// <summary>The list's close button: the shop ends through the modal service.</summary>
    protected void CloseList()
    {
        if (!GuardTap() || purchasing) return;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, CloseSound);
        this.Publish(Service.Topic.Modal.Request.Close);
        this.Publish(Service.Topic.Modal.Notice.CloseButtonPushed);
    }

    public void CloseButtonPurchaseConfirm() => BackToList();

    public void CloseButtonPurchaseFinished() => BackToList();

    private void BackToList()
    {
        if (!GuardTap() || purchasing) return;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, CloseSound);
        SwitchStage(ShopStage.List);
    }

    /// <summary>The confirmation's buy button: one trade per tap, none while one is out.</summary>
    public void PurchaseButton()
    {
        if (purchasing || targetItem is null || stage != ShopStage.Confirm || !GuardTap()) return;
        purchasing = true;
        StartRoutine(PurchaseButton_());
    }

    private IEnumerator PurchaseButton_()
    {
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, ChooseSound);
        var user = DataCache.User;
        bool refused = false;
        if (user is not null) yield return SendTrade(TradeFields(user, targetItem!), parser => refused = parser.HasMessage);
        if (refused)
        {
            // The server's message is shown; nothing was bought, so no result and no purchase notice.
            purchasing = false;
            buttonTimer = 0;
            SwitchStage(ShopStage.List);
            CheckAllOffers();
            yield break;
        }
        yield return ShowResult();
        purchasing = false;
    }

    /// <summary>Result panel texts and the offer check after the record came back.</summary>
    protected void FillResult()
    {
        SwitchStage(ShopStage.Result);
        SetText(panelPurchaseFinished?.transform.Find(PanelAmountLabel), string.Format(CultureInfo.InvariantCulture, AmountFormat, targetItem!.Take));
        long now = DataCache.User is { } user ? Held(user) : 0;
        if (purchaseFinishedTotalText)
            purchaseFinishedTotalText!.text = string.Format(CultureInfo.InvariantCulture,
                "    所持数 {0:#,0} → " + CommonString.Yellow + "{1:#,0}</color>    ", PreHeld, now);
    }

    protected void AfterResult(string finishedTopic)
    {
        CheckAllOffers();
        this.Publish(finishedTopic);
    }

    protected IEnumerator RefreshPkpk()
    {
        pkpkUpdateFinished = false;
        this.Publish(CounterTopics.PkpkUpdate, true);
        while (!pkpkUpdateFinished) yield return null;
    }

    protected IEnumerator RefreshHeld(string topic, object? argument)
    {
        HeldUpdateFinished = false;
        if (argument is long amount) this.Publish(topic, amount);
        else this.Publish(topic);
        while (!HeldUpdateFinished) yield return null;
    }

    protected virtual void SwitchStage(ShopStage status)
    {
        stage = status;
        ListPanel?.SetActive(status == ShopStage.List);
        gachaTermButtonObj?.SetActive(status == ShopStage.List);
        panelPurchaseConfirm?.SetActive(status == ShopStage.Confirm);
        panelPurchaseFinished?.SetActive(status == ShopStage.Result);
    }

    public override IEnumerator OpenAnimation() => FadeInOnceReady(() => modalOn);

    protected static void SetText(Transform? at, string text)
    {
        if (at?.GetComponent<Text>() is { } label) label.text = text;
    }
}
