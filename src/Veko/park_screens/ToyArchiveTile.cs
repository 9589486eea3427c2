/*
 * Paints one toy's row onto a grid tile and repaints it when that toy changes. Awake finds the
 * child objects, Apply stores a row, and Repaint derives the texts, marks and button state from
 * it. Start subscribes to the craft and exchange topics, whose fresh rows replace the stored one
 * when the toy id matches. A tap runs the action carried by the row; the tile itself decides only
 * whether it can be tapped.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;
using Type = Veko.UI.ToyViewOrder.Type;

namespace Veko.UI;

/// <summary>One toy tile of the archive: icon, name, stars, held and put counts, new mark, and what a tap does in the row's mode.</summary>
public sealed class ToyArchiveTile : Behaviour
{
    public const int NameLength = 7;
    private const float IconMax = 170;

    public ToyViewOrder? data;
    public ImageAsync? loader;
    public Image? image;
    public GameObject? badgeNew;
    /// <summary>Background tints: a tile of the toy standing on the chosen rest is lit.</summary>
    public ColorF normalBase = new(1f, 0.99f, 0.97f, 1f);
    public ColorF selectedBase = new(1f, 0.85f, 0.45f, 1f);
    public GameObject? operationObj;
    public GameObject? attractionCoinObj;
    private SubscribeEventChain? detailSubscription;
    private bool started;

    protected override void Awake()
    {
        var icon = transform.Find("Image");
        image = icon?.GetComponent<Image>();
        loader = icon?.GetComponent<ImageAsync>();
        if (loader)
        {
            loader!.preserveAspect = true;
            loader.setToNativeSize = true;
            loader.enableMaximumSize = true;
            loader.maximumSize = new System.Numerics.Vector2(IconMax, IconMax);
        }
        badgeNew = transform.Find("New")?.gameObject;
        operationObj ??= transform.Find("Operation")?.gameObject;
        attractionCoinObj ??= transform.Find("AttractionCoin")?.gameObject;
    }

    protected override void Start()
    {
        // A second pass through Start would subscribe twice and repaint twice for one craft or
        // exchange.
        if (started) return;
        started = true;
        this.Subscribe<ToyViewOrder>(ToyTopics.BuildToy, TakeFresh);
        this.Subscribe<ToyViewOrder>(ToyTopics.ExchangeToy, TakeFresh);
    }

    private void TakeFresh(ToyViewOrder row)
    {
        // The topics carry the row of whichever toy was crafted or exchanged, so a tile that has
        // no row yet, or shows another toy, ignores them.
        if (data is null || row.masterToy.id != data.masterToy.id) return;
        data = row;
        Repaint();
    }

    public void Apply(ToyViewOrder row)
    {
        data = row;
        Repaint();
    }

    /// <summary>Hides the new mark once the toy's sheet has been shown.</summary>
    public void ShowDetail()
    {
        // Only the mark is switched off and the row stays as it is; the next Repaint decides again
        // from newable and confirmedShowToyDetail.
        if (data?.userToy is not null && badgeNew) badgeNew!.SetActive(false);
    }

    /// <summary>
    /// Returns the text as shown, even with no Text to write to. A string longer than count keeps
    /// count - 1 characters plus the ellipsis: with 7, a nine-character name becomes six characters
    /// and "…", while one of exactly seven stays whole.
    /// </summary>
    public static string SetTextString(Text? text, string str, int count)
    {
        string shown = str.Length > count ? str[..(count - 1)] + "…" : str;
        if (text is not null) text.text = shown;
        return shown;
    }

    public void Repaint()
    {
        if (data is not { } row) return;
        var m = row.masterToy;
        bool held = row.IsHeld;
        SetTextString(Child<Text>("Name"), held || m.CanCraft() ? m.name : "？？？", NameLength);
        if (GetComponent<Image>() is { } bg) bg.color = row.type == Type.PutAlready ? selectedBase : normalBase;
        var icon = m.GetIconAssetInfo();
        loader?.LoadAsync(icon[0], icon[1], new ColorF(1, 1, 1, 0), ColorF.White);
        ToySheetParts.Stars(transform.Find("Rarity"), m.rarity);
        bool putShown = row.putCount >= 1 && row.type is Type.Put or Type.PutAlready or Type.PutNot or Type.Exchange;
        if (Child<Text>("PutCount") is { } putCount) putCount.text = row.putCount.ToString(CultureInfo.InvariantCulture) + "こ設置中";
        Show("PutCount", putShown);
        Show("PutNow", putShown);
        if (badgeNew) badgeNew!.SetActive(held && row.userToy!.newable && !row.confirmedShowToyDetail);
        var button = GetComponent<Button>();
        // Repaint runs repeatedly on the same button, so old listeners go first; otherwise one tap
        // would also run the actions of earlier rows.
        button?.onClick.RemoveAllListeners();
        button?.onClick.AddListener(() => row.buttonAction?.Invoke());
        if (Child<Text>("Count") is { } count) count.text = held ? row.userToy!.count_display.ToString(CultureInfo.InvariantCulture) + "こ" : "";
        attractionCoinObj?.SetActive(false);
        string? operation = null;
        // These defaults stand for the types without a case below, such as Archive and Exchange:
        // the count shows and the tap works only while the toy is held.
        bool countShown = held, marksShown = false, tappable = held;
        switch (row.type)
        {
            case Type.Put:
                countShown = true;
                break;
            case Type.PutAlready:
                countShown = false;
                operation = "しまう";
                tappable = true;
                break;
            case Type.PutNot:
                countShown = false;
                marksShown = true;
                tappable = false;
                break;
            case Type.Build:
                countShown = true;
                tappable = true;
                // The cap is tested before materials and materials before coins, so one reason
                // shows at a time: a toy at its cap and also short of materials reads 所持数最大. The
                // coin mark appears only when the first two tests pass. The tile stays tappable in
                // each case.
                if (!row.IsUserToyCountNotMax) operation = "所持数最大";
                else if (!row.craftNeedMaterialOk) operation = "つくれません";
                else attractionCoinObj?.SetActive(!row.craftNeedAttractionCoinOk);
                break;
        }
        Show("Count", countShown);
        Show("Inactive", marksShown);
        Show("PutNot", marksShown);
        if (operationObj)
        {
            operationObj!.SetActive(operation is not null);
            if (operationObj.GetComponentInChildren<Text>() is { } caption) caption.text = operation ?? "";
        }
        if (button) button!.interactable = tappable;
        // One subscription at a time: a recycled tile reacts only to the toy it shows now.
        if (detailSubscription is not null) this.Unsubscribe(detailSubscription);
        detailSubscription = this.Subscribe<bool>(m.TopicShowDetail(), _ => ShowDetail());
    }

    private T? Child<T>(string path) where T : Component => transform.Find(path)?.GetComponent<T>();

    private void Show(string path, bool on) => transform.Find(path)?.gameObject.SetActive(on);
}
