namespace Engine.Tweening;

/// <summary>Steps every live tween once per frame. Tweens made or killed inside a callback are safe.</summary>
public sealed class TweenManager
{
    private readonly List<Tweener> live = new();
    private readonly List<Tweener> snapshot = new();

    public int ActiveCount => live.Count(t => t.IsActive);

    public T Add<T>(T tween) where T : Tweener { live.Add(tween); return tween; }

    /// <summary>Where a callback's exception goes (the tween is killed, the others run on); null rethrows after the pass.</summary>
    public Action<Exception>? ExceptionHandler { get; set; }

    public void Update(float scaledDelta, float unscaledDelta)
    {
        snapshot.Clear();
        snapshot.AddRange(live);
        Exception? first = null;
        foreach (var t in snapshot)
        {
            try { t.Step(scaledDelta, unscaledDelta); }
            catch (Exception e)
            {
                t.Kill();
                if (ExceptionHandler is null) first ??= e; else ExceptionHandler(e);
            }
        }
        live.RemoveAll(t => !t.IsActive);
        if (first is not null) throw first;
    }

    /// <summary>Kills every tween with this id; returns how many.</summary>
    public int Kill(object id, bool complete = false) => KillWhere(t => Equals(t.Id, id), complete);

    /// <summary>Kills every tween of this target; returns how many.</summary>
    public int KillTarget(object target, bool complete = false) => KillWhere(t => ReferenceEquals(t.Target, target), complete);

    public int KillAll() => KillWhere(_ => true, false);

    public bool IsTweening(object idOrTarget) => live.Any(t => t.IsActive && (Equals(t.Id, idOrTarget) || ReferenceEquals(t.Target, idOrTarget)));

    private int KillWhere(Func<Tweener, bool> match, bool complete)
    {
        int n = 0;
        foreach (var t in live.ToArray())
            if (t.IsActive && match(t)) { t.Kill(complete); n++; }
        return n;
    }
}
