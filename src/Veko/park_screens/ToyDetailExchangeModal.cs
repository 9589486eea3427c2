/*
 * Trades one copy of a toy on the server and shows the outcome, on one sheet with two panels.
 * Setup fills the detail panel from a row and decides whether the trade is offered, Exchange sends
 * the request, and ExchangeResult rebuilds the row from DataCache, publishes it and fills the
 * second panel. BackButtonFromExchange either feeds that fresh row to Setup again or closes the
 * sheet. The flag exchangeOk and the timer buttonTimer hold back repeated trades along this path.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using ModalTopic = Veko.Service.Topic.Modal;
using Parts = Veko.UI.ToySheetParts;

namespace Veko.UI;

/// <summary>
/// The exchange sheet: one spare copy of a toy traded on the server for the toy's barter materials.
/// Offered while the player holds two or more and no material would pass its cap; a result panel
/// then shows the new count and the materials the trade actually brought.
/// </summary>
public sealed class ToyDetailExchangeModal : ToySheetModalBase
{
    public enum Modal { Detail = 0, Result = 1 }

    public const string OverflowMessage = "材料が上限{0}こを超えるため\nこうかんできません。";

    public GameObject? panelDetail;
    public GameObject? panelExchange;
    public CanvasGroup? canvasGroupDatail;
    public CanvasGroup? canvasGroupExchange;
    public List<string> typeIcons = ["ui/icon_ground", "ui/icon_water"];
    public GameObject? markObj;
    public Text? textExplain;
    public ScrollVerticalVariable? scrollVerticalVariable;
    public GameObject? confirmObj;
    public GameObject? warningObj;
    public GameObject? exchangeButtonObj;
    public Text? toyName;
    public Transform? rarity;
    public ImageAsync? toyImage;
    public Text? exchangedText;
    public Text? toyCount;
    /// <summary>The result panel's five material lines (wood to iron), each with a "Get" text.</summary>
    public Transform? gainedMaterials;
    public ToyViewOrder? toyViewOrder;
    /// <summary>
    /// The row built after the last trade; BackButtonFromExchange reads it to choose between
    /// another round and closing.
    /// </summary>
    public ToyViewOrder? nextToyViewOrder;
    public ToyEntity? master;
    public Modal modalType;
    public float buttonTapIntervalTime = 1.5f;
    /// <summary>
    /// True while a trade may start. Exchange clears it, and it is set again when the server
    /// answers with a message or when Setup runs.
    /// </summary>
    public bool exchangeOk;
    /// <summary>What the last trade brought, wood to iron.</summary>
    public long[] gained = new long[5];
    /// <summary>
    /// The texts as laid out, with their places for the toy's name. They are read once in Awake,
    /// because filling them overwrites the Text they came from and a later round needs the unfilled
    /// form.
    /// </summary>
    private string? effectTemplate, confirmTemplate, exchangedTemplate;

    protected override void Awake()
    {
        panelDetail?.SetActive(true);
        panelExchange?.SetActive(true);
        effectTemplate = panelDetail?.transform.Find("EffectText")?.GetComponent<Text>()?.text;
        confirmTemplate = confirmObj?.transform.Find("ConfirmText")?.GetComponent<Text>()?.text;
        exchangedTemplate = exchangedText?.text;
    }

    protected override float buttonTapInterval => buttonTapIntervalTime;

    public void SwitchModal(Modal m)
    {
        modalType = m;
        ShowPanels(canvasGroupDatail, canvasGroupExchange, m == Modal.Detail);
    }

    public override void Setup(object? data)
    {
        if (!RequireRow(data, out var row)) return;
        toyViewOrder = row;
        master = row.masterToy;
        var m = master;
        exchangeOk = true;
        SwitchModal(Modal.Detail);
        // Exchange refuses to run while this is above zero, so a tap that lands just as the sheet
        // appears trades nothing.
        buttonTimer = 0.5f;
        var detail = panelDetail?.transform;
        Parts.Head(detail, m, typeIcons, markObj?.transform, effectTemplate, row.userToy?.count_display ?? 0);
        if (textExplain) textExplain!.text = m.intro;
        scrollVerticalVariable?.ForceRefresh();
        // A missing holding counts as zero. Below the threshold the costs, the question, the
        // warning and the button all go, which leaves a plain description of the toy.
        if ((row.userToy?.count ?? 0) < GameContext.NumberOfToysRequiredForExchange)
        {
            Parts.Show(detail, "Materials", false);
            confirmObj?.SetActive(false);
            warningObj?.SetActive(false);
            exchangeButtonObj?.SetActive(false);
        }
        else
        {
            Parts.Show(detail, "Materials", true);
            if (detail?.Find("Materials/Count") is { } lines)
            {
                var barter = m.GetBarterMaterials();
                var user = DataCache.User;
                // The index i picks the line, the barter amount and the player's stock alike, so
                // the lines must stand in the same order as the materials. The shorter of the two
                // lists ends the loop.
                for (int i = 0; i < lines.childCount && i < barter.Length; i++)
                    Parts.Line(lines.GetChild(i), "Get", barter[i], Parts.Stock(user?.MaterialByConstIndexDisplay(i) ?? "0"));
                Parts.Center(lines, Parts.LineStep);
            }
            Parts.SetText(confirmObj?.transform, "ConfirmText", Parts.Fill(confirmTemplate ?? "", m.name));
            // The warning and the pair of question and button exclude each other: the button gets
            // its listener only when the trade fits under the cap.
            bool overflow = !row.IsUserToyCanExchange;
            confirmObj?.SetActive(!overflow);
            exchangeButtonObj?.SetActive(!overflow);
            warningObj?.SetActive(overflow);
            if (overflow && warningObj?.GetComponentInChildren<Text>() is { } warning)
                warning.text = string.Format(CultureInfo.InvariantCulture, OverflowMessage, GameContext.GetMaterialMaxCount(InventoryID.Wood));
            if (!overflow) exchangeButtonObj?.GetComponent<Button>()?.onClick.AddListener(Exchange);
        }
        this.Subscribe("AndroidBackButton.Notice.Pushed", CloseButtonSp);
    }

    public void Exchange()
    {
        // Clearing exchangeOk before the request goes out makes another call return here until the
        // trade is settled.
        if (!exchangeOk || buttonTimer > 0 || master is null || toyViewOrder is null) return;
        exchangeOk = false;
        asking = true;
        buttonTimer = 1.5f;
        this.Publish("Audio.Request.SE.PlayName", SoundRewardGet);
        var toy = master;
        // A copy is needed because ExchangeResult subtracts these amounts from the later ones; if
        // the same array were updated in place, each difference would come out as zero.
        long[] before = (long[])(DataCache.User?.materials.Clone() ?? new long[5]);
        ApiUtil.Request<UserToyBarter>(new Dictionary<string, object?>
        {
            ["toy_id"] = toy.id,
            // The count the sheet shows, which the server checks against what it would show.
            ["client_toy_count"] = toyViewOrder.userToy?.count_display ?? 0L,
            ["playerid"] = DataCache.User?.playerid ?? 0L,
        }, parser =>
        {
            asking = false;
            // Nothing was traded: the server's message takes the place of the sheet, which shows no result.
            if (parser.HasMessage) exchangeOk = true;
            else StartRoutine(ExchangeResult(toy, before));
        });
    }

    private IEnumerator ExchangeResult(ToyEntity m, long[] before)
    {
        yield return new WaitRealSeconds(0.3f);
        // DataCache is read again here, after the server's reply, so the row carries the holding
        // left by the trade. Publishing it lets the tile of this toy repaint behind the sheet.
        nextToyViewOrder = ToyArchiveRows.Row(ToyViewOrder.Type.Build, m);
        this.Publish(ToyTopics.ExchangeToy, nextToyViewOrder);
        if (toyName) toyName!.text = m.name;
        if (exchangedText) exchangedText!.text = Parts.Fill(exchangedTemplate ?? "", m.name);
        var info = m.GetDetailAssetInfo();
        toyImage?.LoadAsync(info[0], info[1]);
        Parts.Stars(rarity, m.rarity);
        long count = nextToyViewOrder.userToy?.count ?? 0;
        // One trade takes one copy, so the earlier count is worked out as count + 1: with two
        // left, the panel shows a change from 3 to 2.
        if (toyCount) toyCount!.text = Parts.CountChange(count + 1, count);
        // The panel shows what the trade brought, material by material, not one fixed material.
        var after = DataCache.User?.materials ?? new long[5];
        // A material that went from 10 to 14 gives 4, and one that fell gives 0 instead of a
        // negative gain.
        for (int i = 0; i < gained.Length; i++) gained[i] = Math.Max(0, after[i] - before[i]);
        if (gainedMaterials is not null)
            for (int i = 0; i < gainedMaterials.childCount && i < gained.Length; i++)
                Parts.Line(gainedMaterials.GetChild(i), "Get", gained[i], null);
        if (gainedMaterials is not null) Parts.Center(gainedMaterials, Parts.LineStep);
        SwitchModal(Modal.Result);
        yield return new WaitRealSeconds(0.3f);
        this.Publish("Audio.Request.SE.PlayName", SoundMaterial);
        yield return new WaitRealSeconds(0.5f);
        this.Publish("Audio.Request.Voice.Play", Audio.Voice.ToyExchange);
        yield return new WaitRealSeconds(0.3f);
    }

    public void BackButtonFromExchange()
    {
        this.Publish("Audio.Request.SE.PlayName", SoundCancel);
        // With a threshold of 2, a player who had three copies has two left and returns to the
        // detail panel with the fresh row; one who had two has one left, and the sheet closes.
        if ((nextToyViewOrder?.userToy?.count ?? 0) < GameContext.NumberOfToysRequiredForExchange)
        {
            this.Publish(ModalTopic.Request.Close);
            return;
        }
        exchangeOk = true;
        Setup(nextToyViewOrder);
    }
}
