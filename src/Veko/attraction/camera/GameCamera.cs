/*
 * Moves the camera towards its target each frame, and suspends that while a shake started by the
 * time-penalty topic runs.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tellun;

namespace Veko.Attraction;

/// <summary>Follows the avatar smoothly and shakes at a time penalty, then catches up again.</summary>
public sealed class GameCamera : Behaviour
{
    public static readonly Vector3 ShakeStrength = new(4, 4, 4);
    public const float ShakeSeconds = 0.6f;

    public Transform? target;
    public float smoothness = 5f;
    public bool trace = true;

    protected override void Start() => this.Subscribe<float>(AttractionTopic.TimePenalty, _ => Shake());

    /// <summary>
    /// Covers a share of the remaining distance: at 0.02 s and smoothness 5 that is a tenth. The
    /// clamp keeps a long frame from overshooting, and Z stays the camera's own.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!trace || target is null || !target) return;
        float t = Math.Clamp(Time.deltaTime * smoothness, 0f, 1f);
        Vector3 from = transform.position, to = target.position;
        transform.position = new Vector3(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t, from.Z);
    }

    private void Shake()
    {
        // Following must stop first, because LateUpdate would otherwise write the same position as
        // the tween; completion turns it on again.
        trace = false;
        Tween.Shake(transform, ShakeSeconds, ShakeStrength).OnComplete(OnShakeComp);
    }

    public void OnShakeComp() => trace = true;
}
