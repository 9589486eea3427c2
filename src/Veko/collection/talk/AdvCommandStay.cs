using System.Numerics;
using Engine.Scenario;
using Engine.Tweening;

namespace Veko.Collection;

/// <summary>"Stay": every character steps back, rising 1.5 and shrinking to 0.008 over 0.6 s.</summary>
public sealed class AdvCommandStay(ScenarioRow row) : ScenarioCommand(row)
{
    public const float Time = 0.6f;

    public override void Execute(ScenarioEngine engine) => Step(engine, 1.5f, 0.008f);

    /// <summary>Moves every layer by <paramref name="dy"/> and scales it to <paramref name="scale"/>, quadratic ease-out.</summary>
    internal static void Step(ScenarioEngine engine, float dy, float scale)
    {
        foreach (var layer in engine.CharacterManager.AllLayers())
        {
            var t = layer.gameObject.transform;
            Tween.LocalMove(t, t.localPosition + new Vector3(0, dy, 0), Time).SetEase(Ease.OutQuad);
            Tween.Scale(t, new Vector3(scale, scale, 1), Time).SetEase(Ease.OutQuad);
        }
    }
}
