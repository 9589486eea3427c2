/*
 * Paints one friend's tile from a FriendViewOrder row. Awake finds and configures the picture
 * loader, Apply stores the row, and Repaint redraws the whole tile from it, so Repaint may be
 * called again after any change to the row. The row is held by reference: a change made to it
 * elsewhere shows only at the next Repaint. The notice subscribed in Start is one such change,
 * clearing the "new" flag before repainting.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;

namespace Veko.UI;

/// <summary>
/// One friend's tile: picture, name, level, "new" and medal when met; a dark flat-filled
/// silhouette and "？？？" otherwise, which takes no taps.
/// </summary>
public sealed class FriendsArchiveTile : Behaviour
{
    public const int NameLength = 7;
    public static readonly ColorF SilhouetteColor = new(0.09f, 0.235f, 0.345f, 1f);
    /// <summary>The silhouette material shared by every tile.</summary>
    public static readonly Material BetaNuri = new("BetaNuri", Shader.FlatFill);

    public Material? betaNuriMaterial = BetaNuri;
    public FriendViewOrder? data;
    public Image? image;
    public ImageAsync? loader;
    /// <summary>Medal sprite names: bronze, silver, gold.</summary>
    public string[] bookIcons = [];
    public Text? textUserCount;

    protected override void Awake()
    {
        image = transform.Find("Image")?.GetComponent<Image>();
        loader = transform.Find("Image")?.GetComponent<ImageAsync>();
        if (loader)
        {
            loader!.preserveAspect = true;
            loader.setToNativeSize = true;
            loader.enableMaximumSize = true;
            loader.maximumSize = new Vector2(180, 180);
        }
    }

    protected override void Start() =>
        this.Subscribe<long>("Main.Notice.FriendNewDisable", id =>
        {
            // The id is compared with the row held now, so a tile given another row answers for
            // its new friend.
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
        FriendEntity friend = data.masterFriend;
        bool met = data.visibleCheck();
        SetTextString(Child<Text>("Name"), met ? friend.name : "？？？", NameLength);

        string[] icon = friend.GetIconAssetInfo();
        // Set in both cases, so that a tile repainted from unmet to met loses the silhouette
        // material.
        if (image) image!.material = met ? null : betaNuriMaterial;
        if (met) loader?.LoadAsync(icon[0], icon[1], new ColorF(1, 1, 1, 0), ColorF.White);
        else loader?.LoadAsync(icon[0], icon[1], SilhouetteColor.WithAlpha(0), SilhouetteColor);

        if (transform.Find("Level") is { } level)
        {
            // An unmet ordinary friend can keep the level object active, but with empty text. A
            // level of 5 is padded to "Lv. 5".
            bool shown = !friend.IsSpecial() && data.visibleLevel;
            level.gameObject.SetActive(shown);
            if (shown && level.GetComponent<Text>() is { } text)
                text.text = met && data.userFriend is { } uf ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv.{0,2}", uf.level) : "";
        }
        transform.Find("New")?.gameObject.SetActive(met && data.visibleNew);
        PaintBook(met, friend);

        if (GetComponent<Button>() is { } button)
        {
            button.interactable = met;
            // Repaint runs many times on one tile; without this clearing, a single tap would run
            // the action once per repaint.
            button.onClick.RemoveAllListeners();
            var action = data.buttonAction;
            if (action is not null) button.onClick.AddListener(() => action());
        }
        if (textUserCount)
        {
            // Both lists must be present, otherwise the counter is hidden. With 3 of 1200 talks it
            // reads "3/1,200", and an empty list counts as 0.
            bool counted = met && data.talks is not null && data.userTalks is not null;
            textUserCount!.gameObject.SetActive(counted);
            if (counted)
                textUserCount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}/{1:#,0}", data.userTalks!.Count, data.talks!.Count);
        }
    }

    /// <summary>Longer than <paramref name="count"/> characters: the first count - 1 and "…".</summary>
    public static void SetTextString(Text? text, string str, int count)
    {
        if (text) text!.text = Cut(str, count);
    }

    /// <summary>
    /// Counts text elements rather than chars, so a surrogate pair or combined character is not
    /// split. With a count of 7, an 8-element name becomes its first 6 and "…", while one of
    /// exactly 7 stays whole.
    /// </summary>
    public static string Cut(string str, int count)
    {
        var info = new System.Globalization.StringInfo(str);
        return info.LengthInTextElements > count ? info.SubstringByTextElements(0, count - 1) + "…" : str;
    }

    private void PaintBook(bool met, FriendEntity friend)
    {
        if (transform.Find("Book") is not { } book) return;
        // Stays null for an unmet or special friend or one without a player record, and null hides
        // the medal.
        string? sprite = null;
        if (met && !friend.IsSpecial() && data!.userFriend is { } uf)
            sprite = FriendBook.Sprite(uf, friend, bookIcons);
        book.gameObject.SetActive(sprite is not null);
        if (sprite is not null && book.GetComponent<Image>() is { } img) img.spriteName = sprite;
    }

    private T? Child<T>(string path) where T : Component => transform.Find(path)?.GetComponent<T>();
}
