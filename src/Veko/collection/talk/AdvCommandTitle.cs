using Engine;
using Engine.Scenario;
using Engine.UI;

namespace Veko.Collection;

/// <summary>"Title": shows the conversation's title panel with the row's text.</summary>
public sealed class AdvCommandTitle(ScenarioRow row, GameObject? titleArea, Text? titleLabel) : ScenarioCommand(row)
{
    private readonly string title = row.ParseCell("Text");

    public override void Execute(ScenarioEngine engine)
    {
        if (titleLabel is not null) titleLabel.text = title;
        titleArea?.SetActive(true);
    }
}
