/*
 * Reads a rule picture, softness and time from the scenario row and hands them to the
 * ScenarioRuleFade found on the target or its children, inactive ones included. The fade gets the
 * complete callback to report its end.
 */
using Engine;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>"RuleFadeIn": a rule fade-in of the target (Arg2 rule picture, Arg3 softness 0.2, Arg6 time 0.2 s).</summary>
public sealed class AdvCommandRuleFadeIn(ScenarioRow row) : ScenarioEffectCommand(row)
{
    public readonly string ruleTexture = row.ParseCell("Arg2");
    public readonly float vague = row.ParseCellOptionalFloat("Arg3", 0.2f);
    public readonly float time = row.ParseCellOptionalFloat("Arg6", 0.2f);

    protected override void OnStartEffect(GameObject target, ScenarioEngine engine, Action complete)
    {
        var fade = target.GetComponentInChildren<ScenarioRuleFade>(includeInactive: true);
        if (fade is null)
        {
            // With no fade to call it later, complete is called here, so the effect still reports
            // its end.
            Log.Error("Can't find [ " + target.name + " ]");
            complete();
            return;
        }
        fade.RuleFadeIn(ruleTexture, vague, time, complete);
    }
}
