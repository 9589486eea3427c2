/*
 * Fills a toy's sheet from a row and, for a Build row of a craftable toy, runs the craft from
 * request to result. Setup paints the detail panel and leaves costs, warning and craft button to
 * SetupCraft. Craft sends the request, and on success ToyBuildResult calls Setup with a fresh row
 * before it switches to the result panel, so going back only has to switch panels. The fields
 * buttonTimer and asking keep a second craft from starting while one is pending.
 */
using System.Collections;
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
/// The toy sheet: picture, name, stars, ground or water, bonus area, held count and description.
/// Opened from the archive's Build mode it lists the craft costs and crafts one more on the server;
/// a result panel then shows the new count. Held toys open the list of friends that played with them.
/// </summary>
public sealed class ToyDetailModal : ToySheetModalBase
{
    public enum Modal { Detail = 0, BuildResult = 1 }

    public const string CapMessage = "所持数が最大のため\nこれ以上つくることはできません。";
    public const string ShortMessage = "必要なものが不足しています！";

    public GameObject? panelDetailObj;
    public GameObject? panelBuildResultObj;
    public CanvasGroup? canvasGroupDatail;
    public CanvasGroup? canvasGroupBuildResult;
    public GameObject? needItemsObj;
    public Text? warningText;
    public GameObject? confirmObj;
    public List<string> typeIcons = ["ui/icon_ground", "ui/icon_water"];
    public Text? textExplainDetail;
    public Text? textExplainBuildResult;
    public ScrollVerticalVariable? scrollVerticalVariableDetail;
    public ScrollVerticalVariable? scrollVerticalVariableBuildResult;
    public Modal modalType;
    public ToyViewOrder? order;
    public ToyEntity? master;
    public float buttonTapIntervalTime = 0.5f;
    /// <summary>
    /// Kept from Awake, before a toy's values are written over the same Text objects, so that each
    /// Setup fills the unfilled form again.
    /// </summary>
    private string? effectTemplate, confirmTemplate;

    protected override void Awake()
    {
        panelDetailObj?.SetActive(true);
        panelBuildResultObj?.SetActive(true);
        var detail = panelDetailObj?.transform;
        effectTemplate = detail?.Find("EffectText")?.GetComponent<Text>()?.text;
        confirmTemplate = confirmObj?.transform.Find("ConfirmText")?.GetComponent<Text>()?.text;
    }

    protected override float buttonTapInterval => buttonTapIntervalTime;

    public void SwitchModal(Modal m)
    {
        modalType = m;
        ShowPanels(canvasGroupDatail, canvasGroupBuildResult, m == Modal.Detail);
    }

    /// <summary>
    /// Runs when the sheet opens and again after each successful craft. It returns to the detail
    /// panel even when no usable row is given, and in that case leaves the rest of the sheet
    /// untouched.
    /// </summary>
    public override void Setup(object? data)
    {
        SwitchModal(Modal.Detail);
        if (!RequireRow(data, out var row)) return;
        order = row;
        master = row.masterToy;
        var m = master;
        var detail = panelDetailObj?.transform;
        if (row.type != ToyViewOrder.Type.Build)
        {
            confirmObj?.SetActive(false);
            needItemsObj?.SetActive(false);
        }
        buttonTimer = 0.5f;
        bool held = row.IsHeld;
        // The holding is read only when the toy is held; a toy the player lacks shows a count of
        // 0.
        Parts.Head(detail, m, typeIcons, detail?.Find("Base/Info/Area/Mark"), effectTemplate, held ? row.userToy!.count_display : 0);
        if (textExplainDetail) textExplainDetail!.text = m.intro;
        scrollVerticalVariableDetail?.ForceRefresh();
        // Crafting is offered on the Build road only: a Catalog sheet shows neither the needs nor a warning about them.
        if (m.CanCraft() && row.type == ToyViewOrder.Type.Build) SetupCraft(row, m);
        else
        {
            needItemsObj?.SetActive(false);
            confirmObj?.SetActive(false);
            Parts.Show(confirmObj?.transform, "CraftButton", false);
            warningText?.gameObject.SetActive(false);
        }
        Parts.Show(detail, "ButtonBlank", held);
        Parts.Show(detail, "FriendsButton", held);
        // A toy still marked new is announced twice: by id on the archive's topic, and on the
        // toy's own topic, which its tile listens to in order to hide the new mark.
        if (held && row.userToy!.newable)
        {
            this.Publish(ToyArchiveModal.ShowDetailTopic, m.id);
            this.Publish(m.TopicShowDetail(), true);
        }
        this.Subscribe("AndroidBackButton.Notice.Pushed", CloseButtonSp);
    }

    private void SetupCraft(ToyViewOrder row, ToyEntity m)
    {
        if (needItemsObj?.transform.Find("Count") is { } count)
        {
            var needs = m.GetNeedMaterials();
            var user = DataCache.User;
            int shown = 0;
            // The counter material moves on only at lines named as materials, so a coin line among
            // them does not shift the amounts: in the order material, coin, material, the third
            // child reads needs[1]. A material line past the end of needs gets a need of 0.
            for (int i = 0, material = 0; i < count.childCount; i++)
            {
                var line = count.GetChild(i);
                // A line without "Material" in its name is the coin line; its stock is shown as
                // 999999999 at most, and as 0 without a user.
                bool shownLine = line.name.Contains("Material", StringComparison.Ordinal)
                    ? Parts.Line(line, "Need", material < needs.Length ? needs[material] : 0, Parts.Stock(user?.MaterialByConstIndexDisplay(material) ?? "0"))
                    : Parts.Line(line, "Need", m.unlimit_attraction_coin, Parts.Stock(Math.Min(999999999, user?.attraction_coin ?? 0)));
                if (line.name.Contains("Material", StringComparison.Ordinal)) material++;
                if (shownLine) shown++;
            }
            Parts.Center(count, Parts.LineStep);
            // The scale follows the lines actually shown, not the children: seven children with
            // five shown give 0.92. It can therefore be set only after the loop.
            float scale = NeedScale(shown);
            count.localScale = new System.Numerics.Vector3(scale, scale, 0);
        }
        var confirm = confirmObj?.transform;
        Parts.SetText(confirm, "ConfirmText", Parts.Fill(confirmTemplate ?? "", m.name));
        // The cap comes before the check for shortages, since having enough materials does not
        // help a player who can hold no more. The early return also keeps the craft button from
        // getting a listener.
        if (!row.IsUserToyCountNotMax)
        {
            Parts.Show(confirm, "ConfirmText", false);
            Parts.Show(confirm, "CraftButton", false);
            ShowWarning(CapMessage, true);
            return;
        }
        // Both materials and coins must suffice. The warning then gives way to the question and
        // the button; if either falls short, the warning alone remains.
        bool enough = row.craftNeedMaterialOk && row.craftNeedAttractionCoinOk;
        ShowWarning(ShortMessage, !enough);
        Parts.Show(confirm, "ConfirmText", enough);
        Parts.Show(confirm, "CraftButton", enough);
        if (enough) confirm?.Find("CraftButton")?.GetComponent<Button>()?.onClick.AddListener(Craft);
    }

    /// <summary>The need block's scale: six lines 0.78, five 0.92, fewer at full size.</summary>
    public static float NeedScale(int lines) => lines >= 6 ? 0.78f : lines == 5 ? 0.92f : 1f;

    private void ShowWarning(string text, bool on)
    {
        if (warningText is null) return;
        warningText.text = text;
        warningText.gameObject.SetActive(on);
    }

    public void Craft()
    {
        // The timer covers quick taps and asking covers the wait for the server, which may last
        // longer than the timer.
        if (buttonTimer > 0 || asking || master is null) return;
        buttonTimer = buttonTapIntervalTime;
        asking = true;
        this.Publish("Audio.Request.SE.PlayName", SoundRewardGet);
        // The reply works with this local, so the result concerns the toy that was sent even if
        // master changes in the meantime.
        var toy = master;
        ApiUtil.Request<ToyBuild>(new Dictionary<string, object?> { ["toy_id"] = toy.id, ["playerid"] = DataCache.User?.playerid ?? 0L },
            parser =>
            {
                asking = false;
                // A refused craft (its message is shown) stays on the sheet, which still takes taps.
                if (parser.HasMessage) buttonTimer = 0;
                else StartRoutine(ToyBuildResult(toy));
            });
    }

    private IEnumerator ToyBuildResult(ToyEntity m)
    {
        yield return new WaitRealSeconds(0.3f);
        var row = ToyArchiveRows.Row(ToyViewOrder.Type.Build, m);
        // Setup switches to the detail panel, so it has to run before SwitchModal at the end of
        // the filling. It also leaves that panel with the new count, costs and craft button for
        // the way back.
        Setup(row);
        this.Publish(ToyTopics.BuildToy, row);
        var result = panelBuildResultObj?.transform;
        long count = row.userToy?.count ?? 0;
        Parts.SetText(result, "Base/Name", m.name);
        // A count of exactly 1 after the craft means this is the player's first copy, the one case
        // that shows the new mark.
        Parts.Show(result, "Base/New", count == 1);
        Parts.DetailPicture(result?.Find("Base/Image"), m);
        Parts.Stars(result?.Find("Rarity"), m.rarity);
        Parts.RestType(result?.Find("Info/Type/Text"), result?.Find("Info/Type/Image"), typeIcons, m);
        Parts.BonusArea(result?.Find("Info/Area/Text"), result?.Find("Info/Area/Mark"), m);
        if (textExplainBuildResult) textExplainBuildResult!.text = m.intro;
        scrollVerticalVariableBuildResult?.ForceRefresh();
        // A craft adds one copy, so the earlier count is count - 1: a first copy reads as a change
        // from 0 to 1.
        Parts.SetText(result, "Count/Value", Parts.CountChange(count - 1, count));
        // Started again as the result panel comes up, because BackButtonFromBuildResult ignores
        // taps while the timer runs.
        buttonTimer = buttonTapIntervalTime;
        SwitchModal(Modal.BuildResult);
        yield return new WaitRealSeconds(0.3f);
        this.Publish("Audio.Request.SE.PlayName", SoundMaterial);
        yield return new WaitRealSeconds(0.5f);
        this.Publish("Audio.Request.Voice.Play", Audio.Voice.MakeToyFinish);
        yield return new WaitRealSeconds(0.3f);
    }

    public void BackButtonFromBuildResult()
    {
        if (buttonTimer > 0) return;
        buttonTimer = buttonTapIntervalTime;
        this.Publish("Audio.Request.SE.PlayName", SoundCancel);
        // No Setup is needed here, as ToyBuildResult already filled the detail panel from the row
        // after the craft.
        SwitchModal(Modal.Detail);
    }

    public void ShowFriendHistory()
    {
        // Without a toy from Setup there is nothing to ask for. Otherwise the list opens over this
        // sheet only once the reply has arrived, with the friends parsed for the toy id taken at
        // the tap.
        if (master is null) return;
        this.Publish("Audio.Request.SE.PlayName", SoundOpenModal);
        long toyId = master.id;
        ApiUtil.Request<UserToyDetail>(new Dictionary<string, object?> { ["toy_id"] = (int)toyId, ["playerid"] = DataCache.User?.playerid ?? 0L },
            parser => this.Publish(ModalTopic.Request.OpenToOverlap, UI.Modal.ToyFriendsHistory, (object?)parser.ParseUserToyFriends(toyId)));
    }
}
