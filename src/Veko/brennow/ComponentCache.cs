using Engine;

namespace Brennow;

/// <summary>Process-wide registry of components by name (the park camera lives under "Area Camera").</summary>
public static class ComponentCache
{
    private static readonly Dictionary<string, Component> store = new();

    public static void Set(string key, Component value) => store[key] = value;

    /// <summary>The component under <paramref name="key"/>; an unknown key or another type is an error.</summary>
    public static T Get<T>(string key) where T : class
    {
        if (!store.TryGetValue(key, out var value))
            throw new KeyNotFoundException($"no component is registered under '{key}'");
        return value as T ?? throw new InvalidCastException($"'{key}' holds a {value.GetType().Name}, not a {typeof(T).Name}");
    }

    public static bool Remove(string key) => store.Remove(key);

    public static bool Contains(string key) => store.ContainsKey(key);

    public static void Clear() => store.Clear();
}
