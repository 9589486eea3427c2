namespace Brennow;

/// <summary>Process-wide registry of objects of any kind by name, kept apart from <see cref="ComponentCache"/>.</summary>
public static class RefCache
{
    private static readonly Dictionary<string, object> store = new();

    public static void Set(string key, object value) => store[key] = value;

    /// <summary>The object stored under <paramref name="key"/>; an unknown key or another type is an error.</summary>
    public static T Get<T>(string key)
    {
        if (!store.TryGetValue(key, out var value))
            throw new KeyNotFoundException($"nothing is registered under '{key}'");
        if (value is not T typed)
            throw new InvalidCastException($"'{key}' holds a {value.GetType().Name}, not a {typeof(T).Name}");
        return typed;
    }

    public static bool Remove(string key) => store.Remove(key);

    public static bool Contains(string key) => store.ContainsKey(key);

    public static void Clear() => store.Clear();
}
