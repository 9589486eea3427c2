namespace Engine.Tweening;

/// <summary>
/// One running tween. Configure it fluently right after creating it; it starts on the next
/// tween pass of the frame loop. Values land exactly on the end (or, after an even number of
/// ping-pong loops, the start) when it completes.
/// </summary>
public abstract class Tweener
{
    private float elapsed;
    private bool started;

    public object? Target { get; internal init; }
    public object? Id { get; private set; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Tween.DefaultEase;
    /// <summary>Number of loops; -1 runs for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    private Action? onUpdate, onComplete, onKill;

    protected Tweener(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "duration must be a finite number >= 0");
        Duration = duration;
    }

    public Tweener SetEase(Ease ease) { Ease = ease; return this; }
    public Tweener SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 or at least 1");
        Loops = loops; LoopType = type; return this;
    }
    public Tweener SetId(object? id) { Id = id; return this; }
    /// <summary>True: runs on unscaled time, so it keeps moving while the time scale is 0.</summary>
    public Tweener SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tweener OnUpdate(Action callback) { onUpdate += callback; return this; }
    public Tweener OnComplete(Action callback) { onComplete += callback; return this; }
    public Tweener OnKill(Action callback) { onKill += callback; return this; }

    /// <summary>Jumps to the start value now and keeps running from there.</summary>
    public Tweener From()
    {
        started = true; // the swap reads the current value itself
        SwapEnds();
        Apply(0f);
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { FinishNow(); return; }
        IsActive = false;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the final value and completes.</summary>
    public void Complete() { if (IsActive) FinishNow(); }

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return;
        if (TargetGone()) { IsActive = false; return; }
        elapsed += IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (elapsed < Delay) return;
        BeginIfNeeded();
        float t = elapsed - Delay;
        if (Loops != -1 && (Duration <= 0 || t >= Duration * Loops)) { FinishNow(); return; }
        int loop = Duration <= 0 ? 0 : (int)(t / Duration);
        CompletedLoops = loop;
        float local = Duration <= 0 ? 1f : (t - loop * Duration) / Duration;
        Apply(Position(local, loop));
        onUpdate?.Invoke();
    }

    private float Position(float local, int loop)
    {
        bool backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        float e = EaseFunctions.Evaluate(Ease, local);
        return backwards ? 1f - e : e;
    }

    private void FinishNow()
    {
        BeginIfNeeded();
        CompletedLoops = Loops == -1 ? CompletedLoops + 1 : Loops;
        bool endsBack = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsBack ? 0f : 1f);
        IsActive = false;
        IsComplete = true;
        onUpdate?.Invoke();
        onComplete?.Invoke();
        onKill?.Invoke();
    }

    private void BeginIfNeeded()
    {
        if (started) return;
        started = true;
        Begin();
    }

    /// <summary>Reads the start value from the target (once, when the tween starts).</summary>
    protected virtual void Begin() { }
    protected abstract void SwapEnds();
    /// <summary>Sets the target to the value at eased position p (0 = start, 1 = end, exactly).</summary>
    protected abstract void Apply(float p);
    /// <summary>True when the target was destroyed; the tween then ends silently.</summary>
    protected virtual bool TargetGone() => false;
}
