/*
 * Turns eased progress into a value between two stored ends and hands it to the setter, with the
 * base class deciding when Begin, SwapEnds and Apply run.
 */
namespace Engine.Tweening;

/// <summary>A tween of any value type through a lerp, a setter and (optionally) a getter read at start.</summary>
public sealed class ValueTweener<T> : Tweener
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<bool>? targetGone;
    private T start;
    private T end;

    public ValueTweener(T start, T end, float duration, Action<T> setter, Func<T, T, float, T> lerp,
        Func<T>? getter = null, object? target = null, Func<bool>? targetGone = null) : base(duration)
    {
        this.start = start; this.end = end; this.setter = setter; this.lerp = lerp; this.getter = getter;
        this.targetGone = targetGone;
        Target = target;
    }

    public T StartValue => start;
    public T EndValue => end;

    protected override void Begin() { if (getter is not null) start = getter(); }
    /// <summary>
    /// Used by From: with the current value 3 and the end 10, start becomes 10 and end 3. From also
    /// marks the tween started, so Begin does not overwrite the swapped start.
    /// </summary>
    protected override void SwapEnds()
    {
        if (getter is not null) { start = getter(); }
        (start, end) = (end, start);
    }
    /// <summary>
    /// The ends are returned as stored because float lerping can miss them slightly; p outside 0..1
    /// goes to the lerp unchanged.
    /// </summary>
    protected override void Apply(float p) => setter(p == 0f ? start : p == 1f ? end : lerp(start, end, p));
    protected override bool TargetGone() => targetGone?.Invoke() ?? false;
}
