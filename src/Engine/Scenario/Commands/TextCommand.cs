using System.Text.RegularExpressions;

namespace Engine.Scenario.Commands;

/// <summary>A page: Arg1 the speaker's label (empty for narration), Arg2 the name shown (the label by default), Text with {Parameter}s.</summary>
internal sealed partial class TextCommand : ScenarioCommand
{
    private readonly string speaker;
    private readonly string shownName;
    private bool waiting;

    public TextCommand(ScenarioRow row) : base(row)
    {
        speaker = row.Cell("Arg1");
        if (speaker.Length > 0) ScenarioNames.Check(speaker, "speaker");
        shownName = row.ParseCellOptional("Arg2", speaker);
    }

    public override void Execute(ScenarioEngine engine)
    {
        string text = Parameter().Replace(Row.Text, m => engine.GetParameter(m.Groups[1].Value) ?? m.Value);
        engine.ShowPage(speaker, shownName, text);
        // The tap that ended the last page does not also end this one.
        engine.ConsumeTap();
        waiting = true;
    }

    public override bool IsWaiting(ScenarioEngine engine)
    {
        if (waiting && engine.ConsumeTap()) waiting = false;
        return waiting;
    }

    [GeneratedRegex("\\{([A-Za-z0-9_]+)\\}", RegexOptions.CultureInvariant)]
    private static partial Regex Parameter();
}
