/*
 * Checks the pointers each frame and, at the first one newly pressed, moves up to two particle
 * systems there and emits from them. Further presses in the same frame get no sparkle.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Veko.UI;

/// <summary>Plays a sparkle where a finger touches down.</summary>
public sealed class TapSparkleEffect : Behaviour
{
    public const float EffectZ = -9f;

    public ParticleSystem? effect;
    public int emitNumber = 1;
    public ParticleSystem? effectCircle;
    public Camera? targetCamera;

    protected override void Start()
    {
        // References that are already set are kept; only empty ones are filled in.
        if (!effect) effect = GetComponent<ParticleSystem>();
        if (!targetCamera) targetCamera = Camera.main;
    }

    protected override void Update()
    {
        var pointers = Engine.Input.Input.pointers;
        if (pointers.Count == 0 || !targetCamera) return;
        Vector3? first = null;
        foreach (var p in pointers)
        {
            if (!p.PressedThisFrame) continue;
            var world = targetCamera!.ScreenToWorldPoint(p.Position, 0);
            // Only X and Y come from the touch; the fixed Z keeps the effect at one depth.
            first = new Vector3(world.X, world.Y, EffectZ);
            break;
        }
        if (first is not { } at) return;
        if (effect)
        {
            effect!.transform.position = at;
            effect.Emit(emitNumber);
        }
        if (effectCircle)
        {
            effectCircle!.transform.position = at;
            effectCircle.Emit(1);
        }
    }
}
