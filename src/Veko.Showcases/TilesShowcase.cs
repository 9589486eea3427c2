/*
 * Builds a tile list scene in code and shows it without passing through the title. Install
 * registers BuildTiles under the scene name and returns that name, so the screen is assembled only
 * when the scene is loaded. BuildTiles lays out a camera, an event system, a title and a masked
 * scroll view, then a single template row, and hands the friends' data to the list component. Run
 * only lets frames pass before it reports the screen as shown.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;

namespace Veko.Showcases;

/// <summary>"tiles": a scroll view over a tile list of the friends table, as the archives lay it out (no game start).</summary>
public sealed class TilesShowcase : FlowShowcase
{
    public const string TilesScene = "ShowcaseTiles";

    public override string Name => "tiles";
    public override string Description => "a tile list of the friends table in a scroll view, as the archives lay it out";

    public override bool StartsAtTitle => false;

    public override string? Install()
    {
        // The builder is registered before the name is returned, since the name alone carries no
        // content. The result of the base Install is dropped, because this showcase opens its own
        // scene.
        SceneManager.Register(TilesScene, _ => BuildTiles());
        base.Install();
        return TilesScene;
    }

    public override IEnumerator Run(Behaviour runner)
    {
        // Two frames pass before the report, which leaves the newly activated list a chance to
        // fill and lay out its tiles.
        yield return null;
        yield return null;
        Shown("tiles shown");
    }

    /// <summary>The local server's friends table: each friend's icon picture and name.</summary>
    private static (string Picture, string Name)[] Friends() =>
        MasterFixture.Build(DateTimeOffset.UtcNow)["friends"]!.AsArray()
            .Select(f => ($"friend_icon_{(long)f!["id"]!:D9}", (string)f["name"]!))
            .ToArray();

    /// <summary>A scroll view over a tile list of friends, as the archives lay it out.</summary>
    private static void BuildTiles()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color32(244, 236, 220, 255);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("UI", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var title = ShowcaseCanvas.Node(canvas.transform, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 80));
        ShowcaseCanvas.Label(title, "フレンズ図鑑", 44, new ColorF(0.52f, 0.25f, 0.22f, 1));
        var view = ShowcaseCanvas.Node(canvas.transform, "Scroll", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(-60, -200));
        view.gameObject.AddComponent<Image>().color = new ColorF(1, 0.97f, 0.9f, 1);
        view.gameObject.AddComponent<Mask>();
        var content = ShowcaseCanvas.Node(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 220));
        var cell = ShowcaseCanvas.Node(content, "Cell", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(690, 230));
        // Tile j starts at 15 + 225j and is 210 wide, so neighbours are 15 apart: tile 2 runs from
        // 465 to 675, which leaves the same 15 before the cell's edge at 690. A change to the tile
        // width or count must keep this sum within the cell.
        for (int j = 0; j < TileListInitializer.TilesPerRow; j++)
        {
            var tile = ShowcaseCanvas.Node(cell, j.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(15 + j * 225, -10), new Vector2(210, 210));
            tile.gameObject.AddComponent<Image>().color = new ColorF(0.9f, 0.84f, 0.74f, 1);
            var picture = ShowcaseCanvas.Node(tile, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(150, 150));
            // Picture and name stay blank in the template; friend data enters only through
            // SetupDataList below.
            picture.gameObject.AddComponent<Image>();
            var name = ShowcaseCanvas.Node(tile, "Name", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(0, 40));
            ShowcaseCanvas.Label(name, "", 24, new ColorF(0.3f, 0.2f, 0.15f, 1));
        }
        // The content stays inactive while the list, its data, the recycler and the ScrollRect are
        // put together, and is activated last, so work tied to activation finds the complete
        // setup.
        content.gameObject.SetActive(false);
        // Friends pads each id to nine digits, so id 10001001 becomes the picture name
        // friend_icon_010001001.
        content.gameObject.AddComponent<ShowcaseTileList>().SetupDataList(Friends());
        content.gameObject.AddComponent<VekoRecycleScroll>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        content.gameObject.SetActive(true);
    }
}
