using Engine.Scenario;

namespace Veko.Collection;

/// <summary>The engine's command table of the conversation scene: its own commands with "GuiActive", "GuiReset" and "RuleFadeIn".</summary>
public static class WumoTalkCommandTable
{
    public static ScenarioCommandTable Table { get; } = ScenarioCommandTable.Builtin.With(new Dictionary<string, Func<ScenarioRow, ScenarioCommand>>
    {
        ["GuiActive"] = r => new AdvCommandGuiActive(r),
        ["GuiReset"] = r => new AdvCommandGuiReset(r),
        ["RuleFadeIn"] = r => new AdvCommandRuleFadeIn(r),
    });
}
