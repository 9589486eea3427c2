/*
 * Animates a short hop with a slight stretch for the characters the lighting rule picks. The base
 * class calls OnLayer for each layer when the text changes; a lit layer goes to JumpCharacter,
 * which starts one Jump routine per graphic. Each routine then moves and scales its graphic once a
 * frame until jumpTime has passed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>Makes each speaking character hop once, 36 units up and back, on every change of text.</summary>
public sealed class AdvCharacterJumpController : SpeakerPageController
{
    [Flags]
    public enum LightingMask
    {
        Talking = 1,
        NewCharacerInPage = 2,
        NoChanageIfTextOnly = 4,
    }

    public const float JumpHeight = 36;

    public LightingMask mask = LightingMask.Talking;
    public float jumpTime = 0.34f;

    public LightingMask Mask { get => mask; set => mask = value; }
    public float JumpTime { get => jumpTime; set => jumpTime = value; }

    protected override int MaskBits => (int)mask;

    protected override void OnLayer(ScenarioPage page, ScenarioCharacterLayer layer)
    {
        if (IsLightingCharacter(page, layer)) JumpCharacter(layer);
    }

    public bool IsLightingCharacter(ScenarioPage page, ScenarioCharacterLayer layer) => IsLit(page, layer, null);

    public void JumpCharacter(ScenarioCharacterLayer layer)
    {
        // Jump divides by jumpTime, so zero or less means no hop at all.
        if (jumpTime <= 0) return;
        // The rest position is the layer's pivot, not the graphic's current place, so a hop begun
        // during another still ends at the pivot.
        foreach (var graphic in layer.Graphics) StartRoutine(Jump(graphic, layer.Pivot));
    }

    private IEnumerator Jump(GameObject graphic, Vector2 rest)
    {
        float elapsed = 0;
        float half = jumpTime / 2;
        yield return WaitEndOfFrame.Instance;
        while (true)
        {
            // The graphic may have been destroyed during the wait.
            if (!graphic) yield break;
            elapsed = Math.Min(jumpTime, elapsed + Time.deltaTime);
            // With jumpTime 0.34, elapsed 0.085 gives 0.5 (18 units up), 0.17 gives 1 (the full
            // 36) and 0.34 gives 0, back at rest.
            float up = PingPong(2 * elapsed / jumpTime, 1);
            var p = Vector2.Lerp(rest, rest + new Vector2(0, JumpHeight), Math.Clamp(up, 0, 1));
            graphic.transform.localPosition = new Vector3(p, 0);
            Vector2 s = elapsed <= half
                ? Vector2.Lerp(Vector2.One, new Vector2(0.9f, 1.1f), Math.Clamp(elapsed / half, 0, 1))
                : Vector2.Lerp(new Vector2(0.9f, 1.1f), Vector2.One, Math.Clamp(elapsed / jumpTime, 0, 1));
            // Depth scale stays 1: a flat zero depth would make the object's matrix singular.
            graphic.transform.localScale = new Vector3(s, 1);
            if (elapsed >= jumpTime) yield break;
            yield return WaitEndOfFrame.Instance;
        }
    }

    /// <summary>Goes 0 → length → 0 as t runs 0 → 2·length.</summary>
    public static float PingPong(float t, float length)
    {
        // For length 1 and t 1.5, m is 1.5 and the result is 1 - 0.5 = 0.5, on the way down.
        float m = t % (2 * length);
        return length - Math.Abs(m - length);
    }
}
