namespace Engine;

/// <summary>
/// Base of everything the engine owns (game objects and components). Once destroyed, an
/// object compares equal to null and is false in a condition, so stale references held by
/// scripts read as "absent". Use <c>==</c>/<c>!=</c> or the bool conversion, not <c>is null</c>.
/// </summary>
public abstract class Object
{
    private static int nextInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>Set when <see cref="Destroy"/> was asked; the object still exists until the end of the frame.</summary>
    internal bool destroyRequested;
    /// <summary>Set once the object is really gone.</summary>
    internal bool destroyed;

    private string objectName = "";

    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    public int GetInstanceID() => instanceId;

    /// <summary>True while the object exists (false after its destruction at the end of the frame).</summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o.destroyed;

    /// <summary>Identity (so objects are safe dictionary keys); also equal to null once destroyed.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && destroyed);

    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(Object? obj) => World.RequestDestroy(obj);

    /// <summary>Keeps a root game object (or the object of a component) across replacing scene loads.</summary>
    public static void DontDestroyOnLoad(Object? obj) => SceneManagement.SceneManager.KeepAcrossLoads(obj);

    /// <summary>
    /// Deep-clones a game object (or the object of a component, returning the clone's matching
    /// component). Components are copied field by field (public fields and fields marked
    /// <see cref="SerializeFieldAttribute"/>); references to objects inside the cloned tree are
    /// pointed at their clones. The clone keeps the template's local position under <paramref name="parent"/>;
    /// its root is named like the template followed by "(Clone)", its children keep their names.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Object =>
        Cloner.Instantiate(original, parent);
}
