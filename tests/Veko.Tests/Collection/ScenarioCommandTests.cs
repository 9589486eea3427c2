/*
 * Runs the conversation's custom scenario commands and checks what they leave on the stage, in the
 * log and in the page text. Most tests play JSON rows through a TalkEngineRig, advance its host's
 * clock by fixed amounts and then read positions, active flags or errors. A closing Text row
 * serves as the marker: once its text is on the page, the commands before it have let the scenario
 * go on. The provider ids and the argument defaults are checked without a rig, by creating the
 * commands directly.
 */
using System.Numerics;
using Engine;
using Engine.Scenario;
using Veko.Collection;

namespace Veko.Tests.Collection;

public class ScenarioCommandTests
{
    /// <summary>
    /// Both characters start at height 0.5, the base for the heights expected after Stay and Back.
    /// </summary>
    private const string TwoCharacters = """{ "Command": "Character", "Arg1": "panda", "Arg3": "-1", "Arg4": "0.5" }, { "Command": "Character", "Arg1": "lion", "Arg3": "1", "Arg4": "0.5" }""";

    [Fact]
    public void Stay_steps_every_character_back_over_the_time_and_Back_brings_them_forward_again()
    {
        using var rig = new TalkEngineRig();
        Assert.Null(rig.Play(TwoCharacters, """{ "Command": "Stay" }""", """{ "Text": "..." }"""));
        var layers = rig.Engine.CharacterManager.AllLayers();
        rig.Host.Advance(0.3);
        float midY = layers[0].gameObject.transform.localPosition.Y;
        // Stay raises a character by 1.5. After 0.3 s it must have covered at least half of that
        // (0.5 + 0.75 = 1.25) but not yet have arrived at 2.0, which proves a gradual move and not
        // a jump.
        Assert.InRange(midY, 0.5f + 1.5f * 0.5f, 0.5f + 1.5f - 0.01f);
        rig.Host.Advance(0.35);
        foreach (var layer in layers)
        {
            // By 0.65 s in all the move is over: 0.5 + 1.5 = 2.0, with the scale down from 0.01 to
            // 0.008.
            Assert.Equal(2.0f, layer.gameObject.transform.localPosition.Y, 1e-4f);
            Assert.Equal(new Vector3(0.008f, 0.008f, 1), layer.gameObject.transform.localScale);
        }

        using var back = new TalkEngineRig();
        // The wait of 0.7 s is longer than the 0.65 s in which Stay was seen to finish above, so
        // Back starts from the stepped-back pose and not from the middle of a move.
        Assert.Null(back.Play(TwoCharacters, """{ "Command": "Stay" }""", """{ "Command": "Wait", "Arg1": "0.7" }""", """{ "Command": "Back" }""", """{ "Text": "..." }"""));
        back.Host.Advance(1.5);
        foreach (var layer in back.Engine.CharacterManager.AllLayers())
        {
            Assert.Equal(0.5f, layer.gameObject.transform.localPosition.Y, 1e-4f);
            Assert.Equal(new Vector3(0.01f, 0.01f, 1), layer.gameObject.transform.localScale);
        }
    }

    [Theory]
    [InlineData("Stay", true)]
    [InlineData("Back", true)]
    [InlineData("stay", false)]
    [InlineData("BACK", false)]
    [InlineData("Stay ", false)]
    [InlineData("Title", false)]
    public void The_providers_answer_their_ids_exactly(string id, bool answered)
    {
        // A provider answers through the ref argument: it sets a command for an id it knows and
        // leaves null for any other, so null here means not answered.
        ScenarioCommand? command = null;
        var row = new ScenarioRow("s", 1, new Dictionary<string, string> { ["Command"] = id });
        StayCommand.CreateCustomCommand(id, row, null!, ref command);
        Assert.Equal(answered, command is not null);

        // The same ids go to the title provider, which must take only "Title". That row is
        // therefore refused by the Stay provider above and accepted here.
        var title = new TitleCommand();
        ScenarioCommand? titled = null;
        var titleRow = new ScenarioRow("s", 1, new Dictionary<string, string> { ["Command"] = id, ["Text"] = "t" });
        title.CreateCustomCommand(id.ToLowerInvariant() == "title" ? id : id, titleRow, null!, ref titled);
        Assert.Equal(id == "Title", titled is AdvCommandTitle);
    }

    /// <summary>
    /// Columns are the rows played, whether A and B end up active, and the end of the expected
    /// error. Without Arg1 a command applies to both objects. Both begin active, so a reset after
    /// hiding gives true again.
    /// </summary>
    [Theory]
    [InlineData("""{ "Command": "GuiActive", "Arg1": "A", "Arg2": "false" }""", false, true, null)]
    [InlineData("""{ "Command": "GuiActive", "Arg2": "false" }""", false, false, null)]
    [InlineData("""{ "Command": "GuiActive", "Arg1": "Missing", "Arg2": "false" }""", true, true, "Missing is not found in GuiManager")]
    [InlineData("""{ "Command": "GuiActive", "Arg1": "A", "Arg2": "false" }, { "Command": "GuiReset", "Arg1": "A" }""", true, true, null)]
    [InlineData("""{ "Command": "GuiActive", "Arg2": "false" }, { "Command": "GuiReset" }""", true, true, null)]
    [InlineData("""{ "Command": "GuiReset", "Arg1": "Missing" }""", true, true, "Missing is not found in GuiManager")]
    public void Gui_commands_show_hide_and_reset_named_objects_and_an_unknown_name_logs_and_goes_on(string rows, bool a, bool b, string? error)
    {
        using var rig = new TalkEngineRig();
        Assert.Null(rig.Play(rows, """{ "Text": "つぎ" }"""));
        Assert.Equal("つぎ", rig.Engine.Page.TextData);
        Assert.Equal((a, b), (rig.Gui.transform.Find("A")!.gameObject.activeSelf, rig.Gui.transform.Find("B")!.gameObject.activeSelf));
        // The message must start with the sheet and row ("s:1") and end with the reason. Checking
        // the two ends leaves the text between them free to change.
        if (error is null) Assert.Empty(rig.Errors);
        else Assert.Contains(rig.Errors, e => e.EndsWith(error, StringComparison.Ordinal) && e.StartsWith("s:1", StringComparison.Ordinal));
    }

    [Fact]
    public void RuleFadeIn_without_a_fade_completes_at_once_and_with_one_holds_for_its_time()
    {
        using var rig = new TalkEngineRig();
        // Object A exists in the rig but carries no ScenarioRuleFade, so the command logs its
        // error and the next text shows without any time passing.
        Assert.Null(rig.Play("""{ "Command": "RuleFadeIn", "Arg1": "A", "Arg2": "rule" }""", """{ "Text": "つぎ" }"""));
        Assert.Equal("つぎ", rig.Engine.Page.TextData);
        Assert.Equal(["Can't find [ A ]"], rig.Errors);

        using var fading = new TalkEngineRig();
        var target = fading.Gui.transform.Find("B")!.gameObject;
        new GameObject("Inner").transform.SetParent(target.transform, false);
        var inner = target.transform.Find("Inner")!.gameObject;
        inner.AddComponent<ScenarioRuleFade>();
        // The fade sits on an inactive child, so the command has to search below the named object
        // and include inactive ones to find it.
        inner.SetActive(false);
        Assert.Null(fading.Play("""{ "Command": "RuleFadeIn", "Arg1": "B", "Arg2": "rule" }""", """{ "Text": "つぎ" }"""));
        Assert.Equal("", fading.Engine.Page.TextData);
        // With no Arg6 the fade lasts 0.2 s: the page is still empty after 0.1 s and has its text
        // by 0.25 s.
        fading.Host.Advance(0.1);
        Assert.Equal("", fading.Engine.Page.TextData);
        fading.Host.Advance(0.15);
        Assert.Equal("つぎ", fading.Engine.Page.TextData);
        Assert.Empty(fading.Errors);
    }

    [Theory]
    [InlineData("""{ "Command": "RuleFadeIn", "Arg2": "rule" }""", 0.2f, 0.2f)]
    [InlineData("""{ "Command": "RuleFadeIn", "Arg2": "rule", "Arg3": "0.5", "Arg6": "1.5" }""", 0.5f, 1.5f)]
    public void RuleFadeIn_reads_its_softness_and_time_with_their_defaults(string row, float vague, float time)
    {
        // The row is parsed and turned into a command by the table alone, with no engine running.
        // Arg3 gives the softness and Arg6 the time, and each falls back to 0.2 when absent.
        var chapter = ScenarioChapter.Parse("wt", $$"""{ "sheets": [ { "name": "s", "rows": [ {{row}} ] } ] }""");
        var command = Assert.IsType<AdvCommandRuleFadeIn>(WumoTalkCommandTable.Table.Create(chapter.Sheets[0].Rows[0]));
        Assert.Equal(("rule", vague, time), (command.ruleTexture, command.vague, command.time));
    }
}
