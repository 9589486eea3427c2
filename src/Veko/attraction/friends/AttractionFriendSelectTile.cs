/*
 * Fills one friend tile from a FriendViewOrder. Apply stores the row and calls Repaint, which
 * works out the whole look from that row and so can run again after the row changes. The result of
 * visibleCheck picks the normal icon or the silhouette and decides whether the button can be
 * pressed. Awake has to find the image and its loader first, otherwise Repaint skips the icon.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;
using Veko.UI;

namespace Veko.Attraction;

/// <summary>One friend of the selection: icon (a dark silhouette before the meeting), name, level and book medal.</summary>
public sealed class AttractionFriendSelectTile : Behaviour
{
    public const int SpecialCategory = 2;
    /// <summary>Paints an unmet friend's icon in one colour (the archive's silhouette).</summary>
    public Engine.Rendering.Material? betaNuriMaterial = FriendsArchiveTile.BetaNuri;

    public string[] bookIcons = [];

    [NonSerialized] public FriendViewOrder? data;
    [NonSerialized] public Image? image;
    [NonSerialized] public ImageAsync? loader;

    protected override void Awake()
    {
        image = transform.Find("Image")?.GetComponent<Image>();
        loader = image ? image!.gameObject.GetOrAddComponent<ImageAsync>() : null;
        if (loader)
        {
            loader!.preserveAspect = true;
            loader.setToNativeSize = true;
            loader.enableMaximumSize = true;
            loader.maximumSize = new System.Numerics.Vector2(180, 180);
        }
    }

    protected override void Start() => this.Subscribe<long>("Main.Notice.FriendNewDisable", id =>
    {
        // The notice carries only a friend id, so a tile without data or showing another friend
        // ignores it.
        if (data is null || data.masterFriend.id != id) return;
        data.visibleNew = false;
        Repaint();
    });

    public void Apply(FriendViewOrder row)
    {
        data = row;
        Repaint();
    }

    public void Repaint()
    {
        if (data is null) return;
        bool met = data.visibleCheck();
        FriendEntity master = data.masterFriend;
        SetTextString(transform.Find("Name")?.GetComponent<Text>(), FriendSelectRows.Name(master.name ?? "", met), FriendSelectRows.NameLength);

        // The pattern needs exactly two entries, bundle and asset; with anything else the previous
        // icon and material stay.
        if (loader && master.GetIconAssetInfo() is [var bundle, var asset])
        {
            if (image) image!.material = met ? null : betaNuriMaterial;
            if (met) loader!.LoadAsync(bundle, asset);
            else loader!.LoadAsync(bundle, asset, FriendsArchiveTile.SilhouetteColor.WithAlpha(0), FriendsArchiveTile.SilhouetteColor);
        }

        bool special = master.categoryid == SpecialCategory;
        var level = transform.Find("Level");
        level?.gameObject.SetActive(!special && data.visibleLevel);
        if (level?.GetComponent<Text>() is { } levelText) levelText.text = FriendSelectRows.Level(data.userFriend?.level ?? 0, met);

        var book = transform.Find("Book");
        // Books are tested from gold down, so the best one wins: gold 2, silver 1, bronze 0. -1
        // means no medal, as for an unmet friend, the special category or a missing user record.
        int medal = !met || special || data.userFriend is not { } record ? -1
            : record.IsGoldBook(master) ? 2 : record.IsSilverBook(master) ? 1 : record.IsBronzeBook(master) ? 0 : -1;
        // The bounds check also hides the medal when bookIcons is shorter than the index, as with
        // its empty default.
        book?.gameObject.SetActive(medal >= 0 && medal < bookIcons.Length);
        if (medal >= 0 && medal < bookIcons.Length && book?.GetComponent<Image>() is { } medalImage) medalImage.spriteName = bookIcons[medal];

        if (GetComponent<Button>() is { } button)
        {
            button.interactable = met;
            // Repaint runs repeatedly on the same button; without clearing, one press would run
            // the action several times.
            button.onClick.RemoveAllListeners();
            if (data.buttonAction is { } action) button.onClick.AddListener(() => action());
        }
    }

    /// <summary>The text, cut to count - 1 characters and "…" when longer than <paramref name="count"/>.</summary>
    public static void SetTextString(Text? text, string str, int count)
    {
        // With count 5, "abcdef" becomes "abcd…", five characters in all, while "abcde" stays
        // whole.
        if (text) text!.text = str.Length > count ? str[..(count - 1)] + "…" : str;
    }
}
