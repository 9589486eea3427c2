using System.Collections;
using Engine;
using Engine.Tweening;

namespace Veko.Attraction;

/// <summary>A repeating scale pulse while enabled: from <see cref="scaleRate"/> times the normal size back to normal, one pulse every <see cref="interval"/> seconds.</summary>
public sealed class IntervalScaler : Behaviour
{
    public float scaleRate = 1.2f;
    public float duration = 0.3f;
    public float interval = 1f;

    private Routine? routine;
    private System.Numerics.Vector3 normalScale;
    private bool measured;

    protected override void OnEnable()
    {
        if (!measured)
        {
            measured = true;
            normalScale = transform.localScale;
        }
        routine = StartRoutine(Pulse());
    }

    protected override void OnDisable()
    {
        if (routine is not null) StopRoutine(routine);
        routine = null;
        Tween.KillTarget(transform);
        transform.localScale = normalScale;
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            transform.localScale = normalScale * scaleRate;
            Tween.Scale(transform, normalScale, duration);
            yield return new WaitSeconds(interval);
        }
    }
}
