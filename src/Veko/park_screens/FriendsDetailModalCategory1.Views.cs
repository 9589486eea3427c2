/*
 * Fills the card's head and both page bodies from the friend tables and the player's cached
 * records. SetBase paints the head for either page, SetView1 the record of the generation selected
 * on page 1, and SetView2 the texts of the opened friend. Child objects are found by path, and a
 * missing one is skipped. The motion and red-list rows are rebuilt on each call: old copies are
 * destroyed, then a template child is switched on, copied, placed by PlaceInRow and switched off
 * again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

// The heads and bodies of the two pages.
public sealed partial class FriendsDetailModalCategory1
{
    public const string Unseen = "？？？";
    private const int MotionsPerRow = 3;
    private const float ItemGap = 8f;

    /// <summary>The head: the selected generation on page 1, the opened friend on page 2.</summary>
    public void SetBase(int page)
    {
        // Page 2 stays with the opened friend even after another generation was chosen on page 1.
        FriendEntity? friend = Friend.GetById(page == 2 ? friendId : SelectedFriendId);
        if (friend is null || baseObj is null) return;
        Transform head = baseObj.transform;
        string[] picture = page == 1 ? friend.GetDetail1AssetInfo() : friend.GetDetail2AssetInfo();
        head.Find("Image")?.GetComponent<ImageAsync>()?.LoadAsync(picture[0], picture[1]);
        SetText(head, "Name", friend.name);

        // Without a player record there is no sprite name, and the medal object is hidden.
        string? book = DataCache.UserFriendDict.TryGetValue(friend.id, out UserFriend? record) ? FriendBook.Sprite(record, friend, bookIcons) : null;
        if (head.Find("Book") is { } bookObj)
        {
            bookObj.gameObject.SetActive(book is not null);
            if (book is not null && bookObj.GetComponent<Image>() is { } img) img.spriteName = book;
        }
        // A value other than "daytime" or "night", null included, leaves both marks off.
        head.Find("ActivityTimeNoon")?.gameObject.SetActive(friend.activity_time == "daytime");
        head.Find("ActivityTimeNight")?.gameObject.SetActive(friend.activity_time == "night");

        // Activation comes before View, because View switches the mark off for a friend of another
        // category; in the reverse order this line would show it again.
        generationIconObj?.SetActive(page == 1);
        if (page == 1) generationIconObj?.GetComponent<FriendsGenerationImage>()?.View(friend);
        // The list starts with the opened friend itself, so a count of 1 means there is nothing to
        // change to.
        changeGenerationButtonObj?.SetActive(page == 1 && GameContext.generation2ndRecovered && friendIdAllGenerationList.Count > 1);
    }

    /// <summary>Page 1's record of the selected generation: level, experience, appearances, motions and toys.</summary>
    public void SetView1()
    {
        long id = SelectedFriendId;
        if (view1Obj is null || !DataCache.UserFriendDict.TryGetValue(id, out UserFriend? record)) return;
        Transform view = view1Obj.transform;
        SetText(view, "Status/Level/Value", record.level.ToString(CultureInfo.InvariantCulture));
        // The experience needed is looked up for the next level. A need of 0 shows "MAX" with a
        // full bar, which also keeps the division below from dividing by zero. With 30 gained of
        // 120, the text is "30/120" and the bar 0.25.
        long need = Master.FriendLevelup.NeedExpToLevel((int)(record.level + 1));
        long inLevel = record.expInCurrentLevel;
        SetText(view, "Status/Exp/Value", need != 0 ? $"{inLevel}/{need}" : "MAX");
        view.Find("Status/Exp/Bar/Value")?.GetComponent<BarImage>()?.Set(need != 0 ? (float)inLevel / need : 1f);
        SetText(view, "Status/Appear/Value", record.total_appeared.ToString(CultureInfo.InvariantCulture));

        if (view.Find("Motion") is { } motions && motions.Find("Item") is { } item)
        {
            // Copies are recognised by the name given to them below, so renaming them there would
            // let old rows pile up. The template, named "Item", survives.
            for (int i = motions.childCount - 1; i >= 0; i--)
                if (motions.GetChild(i).name == "Item(Clone)") Destroy(motions.GetChild(i).gameObject);
            // The template must be active while it is copied, since a copy takes over its active
            // state.
            item.gameObject.SetActive(true);
            int n = 0;
            foreach (var row in FriendMotionExtend.GetByFriend((int)id))
            {
                var copy = GameObject.Instantiate(item.gameObject, motions);
                copy.name = "Item(Clone)";
                PlaceInRow(copy.transform, item, n++, MotionsPerRow);
                // A motion the record does not report as seen keeps its place in the grid but
                // shows the placeholder instead of its name.
                if (copy.GetComponentInChildren<Text>() is { } text) text.text = record.CheckMotionAppear(row.id) ? row.name : Unseen;
            }
            item.gameObject.SetActive(false);
        }
        SetText(view, "Toy/Count", string.Format(CultureInfo.InvariantCulture, "{0:#,0}こ", record.appeared_toy_count));
    }

    /// <summary>Page 2, always of the opened friend: explanation, scientific name, taxonomy and the red-list scale.</summary>
    public void SetView2()
    {
        FriendEntity? friend = Friend.GetById(friendId);
        if (friend is null || view2Obj is null) return;
        Transform view = view2Obj.transform;
        if (textExplain) textExplain!.text = friend.intro;
        SetText(view, "Name/Value", friend.name_scientific);
        SetText(view, "Type/Value", friend.taxonomy);
        // Null codes are looked up as empty strings, and a lookup that finds no row leaves its
        // text empty.
        var status = Redlist.GetByCode(friend.redlist_code ?? "");
        var category = RedlistCategory.GetByPK(friend.redlist_code ?? "", friend.redlist_category_subcode ?? "");
        SetText(view, "RedList/Text1", status?.name ?? "");
        SetText(view, "RedList/Text2", category?.name ?? "");

        (string[] on, string[] off) = RedlistIcons(status?.code);
        if (view.Find("RedList/Icons") is not { } icons || icons.Find("Icon") is not { } icon) return;
        // Here everything except the template is destroyed, whatever its name, so other children
        // placed under Icons would not survive.
        for (int i = icons.childCount - 1; i >= 0; i--)
            if (icons.GetChild(i) != icon) Destroy(icons.GetChild(i).gameObject);
        icon.gameObject.SetActive(true);
        for (int i = 0; i < on.Length; i++)
        {
            var copy = GameObject.Instantiate(icon.gameObject, icons);
            // Passing the icon count as the row length keeps the whole scale on one line. It
            // cannot be 0 here, as an empty array skips the loop.
            PlaceInRow(copy.transform, icon, i, on.Length);
            // redlist_sort counts from 1: a value of 3 lights the icon at index 2. Without a
            // category none is lit. An unlit icon missing from a shorter off array falls back to
            // the lit one, and on the default scale both arrays are the same, so lighting changes
            // nothing.
            bool lit = category is not null && category.redlist_sort == i + 1;
            if (copy.GetComponent<Image>() is { } img) img.spriteName = lit ? on[i] : (i < off.Length ? off[i] : on[i]);
        }
        icon.gameObject.SetActive(false);
    }

    /// <summary>The scale's lit and unlit icons for a status code.</summary>
    public (string[] on, string[] off) RedlistIcons(string? code) => code switch
    {
        "IUCN" or "IUCN2" or "NONE" => (redlistIucnOnIcons, redlistIucnOffIcons),
        "RDB" => (redlistRdmOnIcons, redlistRdmOffIcons),
        _ => (redlistUmaIcons, redlistUmaIcons),
    };

    /// <summary>Lays the <paramref name="index"/>-th copy of a template out left to right from the template's place, <paramref name="perRow"/> to a row.</summary>
    private static void PlaceInRow(Transform copy, Transform template, int index, int perRow)
    {
        // Remainder gives the column and integer division the row, with y falling as rows go down.
        // For a 100 by 40 template and 3 per row, index 4 is column 1, row 1, so it is shifted by
        // (108, -48).
        if (copy is not RectTransform rt || template is not RectTransform t) return;
        var size = t.sizeDelta;
        rt.anchoredPosition = t.anchoredPosition + new System.Numerics.Vector2(index % perRow * (size.X + ItemGap), -(index / perRow) * (size.Y + ItemGap));
    }

    private static void SetText(Transform root, string path, string? value)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } text) text.text = value ?? "";
    }
}
