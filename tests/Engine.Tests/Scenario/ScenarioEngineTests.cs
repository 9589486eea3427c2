/*
 * Plays small JSON chapters through a ScenarioEngine on a headless host and checks what a player
 * would see. A chapter is parsed, added to a ScenarioSet and loaded by a routine that needs frames
 * to finish; after that a jump to a sheet label starts play. Page events collect the label, name
 * and text of each page, while clicks and stepped time stand for the player. Other tests cover
 * rows that must be refused, the hooks for custom commands and asset lookup, and a jump to a label
 * that does not exist.
 */
using Engine.Hosting;
using Engine.Scenario;

namespace Engine.Tests.Scenario;

public class ScenarioEngineTests
{
    /// <summary>
    /// The rows after Jump and after End carry text that must not be shown, so the final count of
    /// three pages proves that both commands cut the row flow. UserName is declared in params and
    /// can be set later; {Unknown} has no declaration.
    /// </summary>
    private const string Chapter = """
        { "params": { "UserName": "" }, "sheets": [
          { "name": "001-01", "rows": [
            { "Command": "Character", "Arg1": "panda", "Arg2": "panda_01", "Arg3": "-1.5" },
            { "Arg1": "panda", "Arg2": "レッサーパンダ", "Text": "こんにちは、{UserName}！" },
            { "Command": "Character", "Arg1": "lion", "Arg3": "1.5" },
            { "Arg1": "lion", "Text": "やあ。{Unknown}" },
            { "Command": "Wait", "Arg1": "0.5" },
            { "Command": "Jump", "Arg1": "001-02" },
            { "Text": "ここには こない" } ] },
          { "name": "001-02", "rows": [
            { "Text": "おしまい" },
            { "Command": "End" },
            { "Text": "ここにも こない" } ] } ] }
        """;

    [Fact]
    public void A_sheet_plays_from_its_label_to_its_end_one_page_per_tap()
    {
        using var host = new HeadlessHost();
        var engine = new GameObject("Engine").AddComponent<ScenarioEngine>();
        var pages = new List<(string label, string name, string text)>();
        int begins = 0;
        // Both handlers are attached before play starts, so the counts cover the first page too.
        engine.Page.OnBeginPage += _ => begins++;
        engine.Page.OnChangeText += p => pages.Add((p.CharacterLabel, p.NameText, p.TextData));
        var set = new ScenarioSet();
        set.AddChapter(ScenarioChapter.Parse("wt_001", Chapter));

        string? failure = null;
        // Load reports trouble through the callback, so a finished routine alone does not mean
        // success; failure and IsLoaded are checked as well.
        var load = engine.StartRoutine(engine.Load(set, e => failure = e));
        host.RunUntil(() => load.IsDone, 2);
        Assert.Null(failure);
        Assert.True(engine.IsLoaded);
        // Only names declared in the chapter's params are accepted, and the return value tells the
        // two cases apart. The value is set before the jump because the first page already uses
        // it.
        Assert.True(engine.TrySetParameter("UserName", "ミナ"));
        Assert.False(engine.TrySetParameter("NoSuchParameter", "x"));

        engine.JumpScenario("001-01");
        host.Step(3);
        Assert.Equal([("panda", "レッサーパンダ", "こんにちは、ミナ！")], pages);
        Assert.Equal(["panda"], engine.CharacterManager.AllLayers().Select(l => l.Name));
        // Thirty more frames pass without a click and no page is added: a page waits for the tap,
        // not for time.
        host.Step(30);
        Assert.Single(pages);

        host.Click(10, 10);
        host.Step(2);
        // This row has no Arg2, so the name shown falls back to the label, and a placeholder with
        // no matching parameter stays in the text as written.
        Assert.Equal(("lion", "lion", "やあ。{Unknown}"), pages[^1]);
        Assert.Equal(["panda", "lion"], engine.CharacterManager.AllLayers().Select(l => l.Name));

        host.Click(10, 10);
        // The tap leads into the Wait row of 0.5. After 0.3 there are still two pages; after 0.3 +
        // 0.4 = 0.7 the wait is over, the jump has run and the second sheet shows its page.
        host.Advance(0.3);
        Assert.Equal(2, pages.Count);
        host.Advance(0.4);
        Assert.Equal(("", "", "おしまい"), pages[^1]);
        // The last page still waits for its tap, so End has not been reached yet.
        Assert.False(engine.IsEndScenario);

        host.Click(10, 10);
        host.Step(2);
        Assert.True(engine.IsEndScenario);
        Assert.Equal(3, pages.Count);
        Assert.Equal(3, begins);
    }

    /// <summary>
    /// Each case pairs one row with a fragment of the message it must cause. The fragment names the
    /// offending command, column or rule, so rewording those messages breaks these cases.
    /// </summary>
    [Theory]
    [InlineData("""{ "Command": "Fly" }""", "unknown command 'Fly'")]
    [InlineData("""{ "Command": "stay" }""", "unknown command 'stay'")]
    [InlineData("""{ "Command": "Character", "Arg1": "../panda" }""", "not an allowed name")]
    [InlineData("""{ "Command": "Character", "Arg1": "panda", "Arg2": "a/b" }""", "not an allowed name")]
    [InlineData("""{ "Command": "Bg", "Arg1": "..\\bg" }""", "not an allowed name")]
    [InlineData("""{ "Command": "Sprite", "Arg1": "" }""", "Arg1 is empty")]
    [InlineData("""{ "Command": "Jump", "Arg1": ".." }""", "not an allowed name")]
    [InlineData("""{ "Command": "Wait", "Arg1": "soon" }""", "not a number")]
    [InlineData("""{ "Command": "", "Colour": "red" }""", "unknown column 'Colour'")]
    public void A_bad_row_fails_the_load_and_names_what_is_wrong(string row, string expected)
    {
        using var host = new HeadlessHost();
        var engine = new GameObject("Engine").AddComponent<ScenarioEngine>();
        string? failure = null;
        // A fault may surface while the chapter is parsed, as an exception, or during the load,
        // through the callback. Both paths end in the same variable, so the cases need not know
        // which stage refuses the row.
        try
        {
            var set = new ScenarioSet();
            // With two dollar signs only doubled braces interpolate, so the single braces stay
            // literal JSON around the inserted row.
            set.AddChapter(ScenarioChapter.Parse("wt_x", $$"""{ "sheets": [ { "name": "x-01", "rows": [ {{row}} ] } ] }"""));
            var load = engine.StartRoutine(engine.Load(set, e => failure = e));
            host.RunUntil(() => load.IsDone, 2);
        }
        catch (ScenarioException e)
        {
            failure = e.Message;
        }
        Assert.NotNull(failure);
        Assert.Contains(expected, failure);
        Assert.False(engine.IsLoaded);
        // A refused load must also clear the loading state, or the engine would look busy for
        // good.
        Assert.False(engine.IsLoading);
    }

    [Fact]
    public void Custom_hooks_answer_exact_ids_before_the_table_and_a_finder_supplies_every_picture()
    {
        using var host = new HeadlessHost();
        var engine = new GameObject("Engine").AddComponent<ScenarioEngine>();
        var asked = new List<string>();
        // Returning true with a file answers the request, so no real picture is needed, and the
        // list keeps the paths in the order they were asked for.
        engine.AddAssetFinder((ScenarioFileInfo info, out ScenarioAssetFile? file) =>
        {
            asked.Add(info.Path);
            file = new ScenarioAssetFile(info);
            return true;
        });
        int hooked = 0;
        engine.AddCustomCommandHook((string id, ScenarioRow row, ScenarioEngine e, ref ScenarioCommand? command) =>
        {
            // Other ids leave the command untouched and so fall through to the built-in table.
            if (id == "Bg") { hooked++; command = null; }
        });
        var set = new ScenarioSet();
        set.AddChapter(ScenarioChapter.Parse("wt", """
            { "sheets": [ { "name": "a", "rows": [
              { "Command": "Bg", "Arg1": "bg_003_night" }, { "Command": "Character", "Arg1": "tiger", "Arg2": "tiger_02" },
              { "Command": "Sprite", "Arg1": "star" }, { "Command": "Character", "Arg1": "tiger", "Arg2": "tiger_02" } ] } ] }
            """));
        var load = engine.StartRoutine(engine.Load(set, null));
        host.RunUntil(() => load.IsDone, 2);
        Assert.Equal(1, hooked);
        // The picture of the hooked Bg row is still requested, and tiger_02, used by two rows, is
        // requested once.
        Assert.Equal(["Scenario/Texture/BG/bg_003_night", "Scenario/Texture/Character/tiger_02", "Scenario/Texture/Sprite/star"], asked);
        engine.JumpScenario("a");
        host.Step(2);
        // The sheet has no text rows and no End, so nothing waits for a tap and play stops after
        // the last row.
        Assert.True(engine.IsEndScenario);
        // Two Character rows with the same Arg1 share one layer instead of stacking a second.
        var layer = Assert.Single(engine.CharacterManager.AllLayers());
        Assert.Equal("tiger", layer.DefaultObject!.name);
        Assert.Equal(ScenarioCharacterLayer.NormalScale, layer.gameObject.transform.localScale.X);
    }

    [Fact]
    public void An_unknown_label_ends_at_once()
    {
        using var host = new HeadlessHost();
        var engine = new GameObject("Engine").AddComponent<ScenarioEngine>();
        // Nothing is loaded and no frame is stepped, so the end flag must be set inside the call
        // itself.
        engine.JumpScenario("999-01");
        Assert.True(engine.IsEndScenario);
    }
}
