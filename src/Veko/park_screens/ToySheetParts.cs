using System.Globalization;
using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>The parts the toy sheets share: stars, ground or water, bonus area with its mark, held count, material lines.</summary>
public static class ToySheetParts
{
    public const string Ground = "地面", Water = "水面", NoArea = "なし";
    /// <summary>Sprites of the five materials, wood to iron.</summary>
    public static readonly string[] MaterialIcons = ["ui/icon_wood", "ui/icon_cloth", "ui/icon_stone", "ui/icon_gum", "ui/icon_iron"];

    /// <summary>Child i of the star row is shown exactly when the rarity reaches i + 1.</summary>
    public static void Stars(Transform? rarity, int stars)
    {
        if (rarity is null) return;
        for (int i = 0; i < rarity.childCount; i++) rarity.GetChild(i).gameObject.SetActive(stars >= i + 1);
        if (rarity.childCount > 0 && rarity.GetChild(0) is RectTransform star) Center(rarity, star.size.X + 2);
    }

    /// <summary>"地面" or "水面" with its icon (typeIcons[0] or [1]); any other rest kind leaves both as they are.</summary>
    public static void RestType(Transform? text, Transform? image, IReadOnlyList<string> typeIcons, ToyEntity m)
    {
        int index = m.IsDirtType() ? 0 : m.IsWaterType() ? 1 : -1;
        if (index < 0) return;
        if (text?.GetComponent<Text>() is { } t) t.text = index == 0 ? Ground : Water;
        if (image?.GetComponent<Image>() is { } i && typeIcons.Count > index) i.spriteName = typeIcons[index];
    }

    /// <summary>The bonus area's name and the toy's generation mark, or "なし" without a mark; the area when found.</summary>
    public static AreaEntity? BonusArea(Transform? text, Transform? mark, ToyEntity m)
    {
        var area = Area.GetById(m.bonus_area_id);
        if (text?.GetComponent<Text>() is { } t) t.text = area?.name ?? NoArea;
        if (mark is not null)
        {
            mark.gameObject.SetActive(area is not null);
            if (area is not null) mark.GetComponent<ToyGenerationImage>()?.View(m);
        }
        return area;
    }

    /// <summary>
    /// The head of a sheet under <paramref name="panel"/>: name, picture, stars, ground or water, bonus
    /// area with its mark, the effect text (its template's "XX" the area's label, shown with an area)
    /// and the held count.
    /// </summary>
    public static void Head(Transform? panel, ToyEntity m, IReadOnlyList<string> typeIcons, Transform? mark, string? effectTemplate, long held)
    {
        SetText(panel, "Base/Name", m.name);
        DetailPicture(panel?.Find("Base/Image"), m);
        Stars(panel?.Find("Base/Info/Rarity"), m.rarity);
        RestType(panel?.Find("Base/Info/Type/Text"), panel?.Find("Base/Info/Type/Image"), typeIcons, m);
        var area = BonusArea(panel?.Find("Base/Info/Area/Text"), mark, m);
        Show(panel, "EffectText", area is not null);
        if (area is not null) SetText(panel, "EffectText", Fill(effectTemplate ?? "", area.label));
        SetText(panel, "Base/Info/Count", HeldCount(held));
    }

    /// <summary>"所持数 " and the held count in red.</summary>
    public static string HeldCount(long count) => "所持数 " + CommonString.Red + count.ToString(CultureInfo.InvariantCulture) + "こ</color>";

    /// <summary>"{before} → {after}", the after count in yellow.</summary>
    public static string CountChange(long before, long after) =>
        string.Format(CultureInfo.InvariantCulture, "{0} → " + CommonString.Yellow + "{1}</color>", before, after);

    public static string Amount(long value) => string.Format(CultureInfo.InvariantCulture, "x{0:#,0}", value);

    public static string Stock(string held) => held + "こ所持";

    public static string Stock(long held) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}こ所持", held);

    /// <summary>Fills one material or coin line ("Need"/"Get" and "Stock"); hidden for an amount of 0.</summary>
    public static bool Line(Transform line, string amountChild, long amount, string? stock)
    {
        bool shown = amount > 0;
        line.gameObject.SetActive(shown);
        if (!shown) return false;
        if (line.Find(amountChild)?.GetComponent<Text>() is { } a) a.text = Amount(amount);
        if (stock is not null && line.Find("Stock")?.GetComponent<Text>() is { } s) s.text = stock;
        return true;
    }

    /// <summary>Lays the shown lines of a row side by side, centred, <paramref name="step"/> apart.</summary>
    public static void Center(Transform row, float step)
    {
        var shown = Enumerable.Range(0, row.childCount).Select(row.GetChild).Where(c => c.gameObject.activeSelf).OfType<RectTransform>().ToList();
        for (int i = 0; i < shown.Count; i++)
            shown[i].anchoredPosition = new System.Numerics.Vector2((i - (shown.Count - 1) / 2f) * step, shown[i].anchoredPosition.Y);
    }

    /// <summary>
    /// The shown children named, stacked top down <paramref name="gap"/> apart in their own heights, with the panel
    /// fitted around them: a hidden row leaves no empty band.
    /// </summary>
    public static void Stack(RectTransform panel, string[] rows, float gap, float margin)
    {
        var shown = rows.Select(r => panel.Find(r)).OfType<RectTransform>().Where(r => r.gameObject.activeSelf).ToList();
        float height = 2 * margin + shown.Sum(r => r.size.Y) + gap * Math.Max(0, shown.Count - 1);
        panel.sizeDelta = panel.sizeDelta with { Y = height };
        float top = height / 2 - margin;
        foreach (var row in shown)
        {
            row.anchoredPosition = row.anchoredPosition with { Y = top - row.size.Y / 2 };
            top -= row.size.Y + gap;
        }
    }

    public const float LineStep = 110;

    /// <summary>A template's "XX" replaced by the value.</summary>
    public static string Fill(string template, string value) => template.Replace("XX", value, StringComparison.Ordinal);

    public static void SetText(Transform? root, string path, string value)
    {
        if (root?.Find(path)?.GetComponent<Text>() is { } t) t.text = value;
    }

    public static void Show(Transform? root, string path, bool on) => root?.Find(path)?.gameObject.SetActive(on);

    /// <summary>Loads the toy's detail picture into the image at the path.</summary>
    public static void DetailPicture(Transform? image, ToyEntity m)
    {
        var info = m.GetDetailAssetInfo();
        image?.GetComponent<ImageAsync>()?.LoadAsync(info[0], info[1]);
    }

    /// <summary>A group that shows and takes touches exactly when on.</summary>
    public static void Panel(CanvasGroup? group, bool on)
    {
        if (group is null) return;
        group.alpha = on ? 1 : 0;
        group.interactable = on;
        group.blocksRaycasts = on;
    }
}
