/*
 * Fills the pull result screen from the GachaResult handed to Setup. Awake first finds the scene
 * parts that were not assigned and wires the button to the inherited GachaExecute. Setup then
 * writes the toy, its stars, rest type and area, and shows either the count change or the
 * materials. It also starts the inherited buttonTimer, which holds back the next pull, and ends by
 * starting RefreshCounters to bring the currency counters up to date.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The toy a pull made, or the materials it became at the cap, with a button to pull again.</summary>
public sealed class GachaResultModal : GachaPullModalBase
{
    private const int JingleNormal = 20;
    private const int JingleRare = 21;

    public GameObject? panelObj;
    public Button? nextGachaButton;
    public Text? textExplainDetail;
    public ScrollVerticalVariable? scrollVerticalVariableDetail;
    /// <summary>Rest type icon picture names: 0 ground, 1 water.</summary>
    public string[] typeIcons = [];
    public GameObject? markObj;
    public GachaEntity? ge;

    protected override void Awake()
    {
        // References that are already set are kept, and only null ones are looked up. A path that
        // is not found leaves its field null, which the later code allows for.
        panelObj ??= transform.Find("Panel")?.gameObject;
        nextGachaButton ??= transform.Find("Panel/NextGachaButton")?.GetComponent<Button>();
        textExplainDetail ??= transform.Find("Panel/Detail/Text")?.GetComponent<Text>();
        scrollVerticalVariableDetail ??= transform.Find("Panel/Detail")?.GetComponent<ScrollVerticalVariable>();
        markObj ??= transform.Find("Panel/Info/Area/Mark")?.gameObject;
        nextGachaButton?.onClick.AddListener(GachaExecute);
    }

    /// <summary>Distance between the centres of two stars of the rarity row.</summary>
    public const float StarSpacing = 50f;

    /// <summary>One star per rarity step; the stars shown stand centred under the toy, whatever their number.</summary>
    public static void ShowStars(Transform stars, int rarity)
    {
        // A negative rarity shows no star, and one above the number of children shows them all.
        int shown = Math.Clamp(rarity, 0, stars.childCount);
        for (int k = 0; k < stars.childCount; k++)
        {
            var star = stars.GetChild(k);
            star.gameObject.SetActive(k < shown);
            // The offset is measured from the middle of the shown stars: three stand at -50, 0 and
            // 50, four at -75, -25, 25 and 75. Only X changes, so the row keeps its height.
            if (star is RectTransform rect) rect.anchoredPosition = rect.anchoredPosition with { X = (k - (shown - 1) / 2f) * StarSpacing };
        }
    }

    public override void Setup(object? data)
    {
        // Any other data leaves the modal as it was laid out, with no sound and no timer started.
        if (data is not GachaResult result) return;
        var toy = Master.Toy.GetById(result.toy_id);
        ge = Master.Gacha.GetGachaEntityFromId(GameContext.currentGachaId);
        // GachaExecute returns while this is above zero, so a tap in the first second after
        // opening does not start another pull.
        buttonTimer = 1f;
        // Rarity 4 and up counts as rare; a toy that is not found counts as 0 and gets the normal
        // jingle and voice.
        bool rare = (toy?.rarity ?? 0) > 3;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, rare ? JingleRare : JingleNormal);
        GameContext.roVoice = rare ? GameContext.RoVoice.Ro3 : GameContext.RoVoice.Ro1;
        this.Publish(Service.Topic.Audio.Request.Voice.Play, rare ? Audio.Voice.GachaRare : Audio.Voice.GachaNormal);

        var panel = panelObj ? panelObj!.transform : transform;
        SetText(panel, "Base/Name", toy?.name ?? "");
        panel.Find("Base/New")?.gameObject.SetActive(result.before_toy_count == 0);
        if (toy is not null && panel.Find("Base/Image")?.GetComponent<ImageAsync>() is { } picture)
        {
            var detail = toy.GetDetailAssetInfo();
            picture.LoadAsync(detail[0], detail[1]);
        }
        if (panel.Find("Rarity") is { } stars) ShowStars(stars, toy?.rarity ?? 0);

        // Any other rest type, or a missing toy, gives -1 and leaves the type text and icon
        // untouched.
        int type = toy?.rest_type switch { "dirt" => 0, "water" => 1, _ => -1 };
        if (type >= 0)
        {
            SetText(panel, "Info/Type/Text", type == 0 ? "地面" : "水面");
            // With too few icon names the text is still set and the icon stays as it is.
            if (type < typeIcons.Length && panel.Find("Info/Type/Image")?.GetComponent<Image>() is { } icon)
            {
                icon.sprite = null;
                icon.spriteName = typeIcons[type];
            }
        }
        // An area can only be found when there is a toy, which is why toy! holds where the mark is
        // drawn below.
        var area = toy is null ? null : Master.Area.GetById(toy.bonus_area_id);
        SetText(panel, "Info/Area/Text", area?.name ?? "なし");
        if (markObj) markObj!.SetActive(area is not null);
        if (area is not null) markObj?.GetComponent<ToyGenerationImage>()?.View(toy!);

        long cap = DataCache.ServerConfig?.user_toy_max_count ?? 0;
        // Both counts must equal the cap, meaning the pull added no toy. With a cap of 99, 99 → 99
        // shows the materials, while 98 → 99 still shows the count.
        bool bartered = result.before_toy_count == cap && result.after_toy_count == cap;
        panel.Find("Count")?.gameObject.SetActive(!bartered);
        panel.Find("Info")?.gameObject.SetActive(!bartered);
        panel.Find("Materials")?.gameObject.SetActive(bartered);
        if (bartered && panel.Find("Materials/Count") is { } materials && toy is not null)
        {
            var barter = toy.GetBarterMaterials();
            var held = DataCache.User?.materials;
            // At most five rows are filled. A row past the end of the barter list counts as 0 and
            // is hidden.
            for (int m = 0; m < Math.Min(5, materials.childCount); m++)
            {
                var row = materials.GetChild(m);
                long b = m < barter.Length ? barter[m] : 0;
                row.gameObject.SetActive(b != 0);
                if (b == 0) continue;
                // The label's own text carries the mark XXX, so its wording stays in the scene and
                // only the number goes in: 1200 becomes 1,200.
                if (row.Find("Barter")?.GetComponent<Text>() is { } barterText)
                    barterText.text = (barterText.text ?? "").Replace("XXX", b.ToString("#,0", CultureInfo.InvariantCulture), StringComparison.Ordinal);
                SetText(row, "Stock", string.Format(CultureInfo.InvariantCulture, "計{0:#,0}こ", held?[m] ?? 0));
            }
        }
        else
        {
            // The colour tag is joined into the format string itself, so it must not contain
            // braces.
            SetText(panel, "Count/Value", string.Format(CultureInfo.InvariantCulture, "{0} → " + CommonString.Yellow + "{1}</color>",
                result.before_toy_count, result.after_toy_count));
        }

        if (textExplainDetail) textExplainDetail!.text = toy?.intro ?? "";
        scrollVerticalVariableDetail?.ForceRefresh(null);
        // The button can be pressed only when the cached user can pay for the gacha that was just
        // pulled.
        if (nextGachaButton) nextGachaButton!.interactable = GachaHolding.CanPay(ge, DataCache.User);
        GameContext.roVoice = GameContext.RoVoice.Ro3;
        StartRoutine(RefreshCounters());
    }

    private IEnumerator RefreshCounters()
    {
        // The wait is set up before the request goes out; in the other order, a finish notice sent
        // at once could come before anything waits for it. The coin balance is read only after
        // that notice.
        var finished = this.WaitForMessage("Main.Notice.UserPkpkUpdateFinished", 0);
        this.Publish("Main.Notice.UserPkpkUpdate", true);
        yield return finished;
        this.Publish("Main.Notice.UserCoinUpdate", DataCache.User?.coin ?? 0L);
    }

    private static void SetText(Transform root, string path, string text)
    {
        // A missing path or Text component is skipped silently.
        if (root.Find(path)?.GetComponent<Text>() is { } label) label.text = text;
    }
}
