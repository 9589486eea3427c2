/*
 * Checks what one friend tile displays once a row is applied to it. Tile builds the object tree by
 * hand, a FriendViewOrder joins master data, the player's record and a tap action, and Apply
 * writes these into the child objects. The theory then reads the children back by name and fires
 * the button.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Master;
using Veko.Attraction;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Tests.Attraction;

/// <summary>A friend tile of the attraction's friend selection: met, unmet and special friends.</summary>
public sealed class FriendSelectTileTests
{
    private static UserFriend Record(long id, long level, long appeared) => new(new Dictionary<string, object?>
    {
        ["friend_id"] = id, ["level"] = level, ["exp"] = 0L, ["newable"] = false, ["total_appeared"] = appeared, ["appeared_toy_count"] = 0L,
    });

    /// <summary>
    /// The child names matter, because the test looks them up with Find. The view is added last,
    /// when its button, images and texts already exist.
    /// </summary>
    private static AttractionFriendSelectTile Tile()
    {
        var tile = new GameObject("0", typeof(RectTransform));
        tile.AddComponent<Button>();
        foreach (var part in new[] { "Image", "Name", "Level", "Book" })
        {
            var child = new GameObject(part, typeof(RectTransform));
            child.transform.SetParent(tile.transform, false);
            if (part is "Image" or "Book") child.AddComponent<Image>();
            else child.AddComponent<Text>();
        }
        var view = tile.AddComponent<AttractionFriendSelectTile>();
        // Ordered from lowest to highest medal; the sprite name found on the Book image tells
        // which one was picked.
        view.bookIcons = ["bronze", "silver", "gold"];
        return view;
    }

    /// <summary>
    /// Medal limits are 5, 10 and 20 and are inclusive: level 20 earns gold and level 5 earns
    /// bronze. The special friend gets no medal even at level 30, and the unmet friend none at
    /// level 12 despite passing the silver limit.
    /// </summary>
    public static TheoryData<string, int, string, long, long, string, string, string?, bool> Tiles => new()
    {
        // what, category, name, level, appeared, name shown, level shown, medal, tappable
        { "met, gold medal", 1, "レッサーパンダです", 20, 3, "レッサーパン…", "Lv.20", "gold", true },
        { "met, low level", 1, "ライオンさん", 5, 1, "ライオンさん", "Lv. 5", "bronze", true },
        { "a record but never appeared", 1, "カピバラ", 12, 0, "？？？", "", null, false },
        { "special friend", 2, "しろいトラ", 30, 2, "しろいトラ", "", null, true },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tile_shows_what_the_player_knows_of_the_friend(string what, int category, string name, long level, long appeared,
        string shownName, string shownLevel, string? medal, bool tappable)
    {
        using var host = new HeadlessHost();
        var master = new FriendEntity { id = 7, categoryid = category, name = name, book_level_bronze = 5, book_level_silver = 10, book_level_gold = 20 };
        var record = Record(7, level, appeared);
        int chosen = 0;
        // Met is handed over as a function of the same record, so an appearance count of 0 makes
        // the tile hide the name and disable the button.
        var row = new FriendViewOrder(master, record, () => FriendSelectRows.Met(record), false, true) { buttonAction = () => chosen++ };
        var tile = Tile();
        host.Step();

        tile.Apply(row);

        Assert.Equal(shownName, tile.transform.Find("Name")!.GetComponent<Text>()!.text);
        var levelText = tile.transform.Find("Level")!;
        // Category 2 switches the whole level object off, whereas an unmet friend keeps it active
        // with an empty text.
        Assert.Equal(category != 2, levelText.gameObject.activeSelf);
        if (category != 2) Assert.Equal(shownLevel, levelText.GetComponent<Text>()!.text);
        var book = tile.transform.Find("Book")!;
        // Passing the case description makes a failure name the row of the table it came from.
        Assert.True((medal is not null) == book.gameObject.activeSelf, what);
        if (medal is not null) Assert.Equal(medal, book.GetComponent<Image>()!.spriteName);
        var button = tile.GetComponent<Button>()!;
        Assert.Equal(tappable, button.interactable);
        // Invoke calls the listeners directly and does not look at interactable, so the count is 1
        // for the untappable tile as well; this proves the wiring, and the assertion before it
        // proves the lock.
        button.onClick.Invoke();
        Assert.Equal(1, chosen);
    }
}
