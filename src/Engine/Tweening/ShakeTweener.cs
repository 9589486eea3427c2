/*
 * Holds a transform at a random offset from the local position recorded in Begin, with Apply
 * drawing a new offset at each vibrato step and scaling it down as progress grows.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Random offsets around the start position that shrink to nothing; see <see cref="Tween.Shake"/>.</summary>
public sealed class ShakeTweener : Tweener
{
    private readonly Transform target;
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly Random random;
    private Vector3 origin;
    private int lastStep = -1;
    private Vector3 offset;

    internal ShakeTweener(Transform target, float duration, Vector3 strength, int vibrato, int seed) : base(duration)
    {
        this.target = target;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        random = new Random(seed);
        Target = target;
        // Linear progress keeps p proportional to time, so the steps come at an even rate.
        SetEase(Ease.Linear);
    }

    protected override void Begin() => origin = target.localPosition;

    protected override void SwapEnds() { }

    protected override void Apply(float p)
    {
        // Both ends restore the origin, but a first call at p = 0 still draws an offset because
        // lastStep is -1.
        if (p >= 1f || p <= 0f && lastStep >= 0) { target.localPosition = origin; return; }
        // With p = 0.5, Duration 2 and vibrato 10 this is step 10, drawn at fade 0.5 and held
        // until step 11.
        int step = (int)(p * Duration * vibrato);
        if (step != lastStep)
        {
            lastStep = step;
            float fade = 1f - p;
            offset = new Vector3(Next() * strength.X, Next() * strength.Y, Next() * strength.Z) * fade;
        }
        target.localPosition = origin + offset;
    }

    private float Next() => (float)(random.NextDouble() * 2 - 1);

    protected override bool TargetGone() => !target;
}
