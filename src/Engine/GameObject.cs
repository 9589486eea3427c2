using Engine.SceneManagement;

namespace Engine;

/// <summary>
/// A node of the scene tree: a name, a <see cref="Transform"/> (always its first component),
/// further components in the order they were added, an active flag, a layer and a tag.
/// A new object becomes a root of the scene being loaded, or else of the active scene.
/// </summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    private bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal Scene? sceneValue;

    public Transform transform { get; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";

    /// <summary>
    /// Creates an object with the given components. A type deriving from <see cref="Transform"/>
    /// (for example a UI rect transform) becomes the object's transform instead of a plain one;
    /// it must have a public parameterless constructor.
    /// </summary>
    public GameObject(string name = "GameObject", params Type[] components)
        : this(name, FindTransformType(components), attach: true)
    {
        foreach (Type t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    internal GameObject(string name, Type transformType, bool attach)
    {
        this.name = name;
        transform = (Transform)Activator.CreateInstance(transformType)!;
        transform.Attach(this);
        components.Add(transform);
        if (attach)
        {
            Scene target = SceneManager.CreationTarget;
            sceneValue = target;
            target.roots.Add(this);
            activeInHierarchyValue = !target.building; // a scene being built wakes as a whole
        }
    }

    private static Type FindTransformType(Type[] components)
    {
        Type result = typeof(Transform);
        foreach (Type t in components)
        {
            if (!typeof(Transform).IsAssignableFrom(t)) continue;
            if (t.IsAbstract) throw new ArgumentException($"transform type {t.Name} is abstract");
            result = t;
        }
        return result;
    }

    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and all its parents active (and not destroyed).</summary>
    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>The scene this object belongs to (the scene of its root); null once destroyed.</summary>
    public Scene? scene => sceneValue;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        World.RefreshActive(this);
    }

    internal void SetActiveSelfRaw(bool value) => activeSelfValue = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{name}'");
        if (component is Transform)
            throw new InvalidOperationException("an object has exactly one transform; pass its type to the GameObject constructor");
        AddComponentRaw(component);
        if (component is Behaviour b) World.RefreshEnabled(b);
        return component;
    }

    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour b) b.callbacks = BehaviourCallbacksCache.Get(b.GetType());
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Adds this object's components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>This object's component, else the first one found depth-first in its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return;
        GetComponents(results);
        foreach (Transform child in transform.children)
            child.gameObject.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchyValue) continue;
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object by path in the loaded scenes (kept objects included): "/Root/Child"
    /// starts at a root; "Root/Child" is tried from the roots first, then below any object named
    /// like its first part; a single name finds any active object with that name.
    /// </summary>
    public static GameObject? Find(string path) => SceneManager.FindByPath(path);

    /// <summary>Finds the first active object with this tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag) => SceneManager.FindWithTag(tag);
}
