namespace Brennow.Extensions;

/// <summary>Dictionary queries of the in-house library.</summary>
public static class DictionaryExtensions
{
    /// <summary>The stored value, else the value type's default (null, 0, false).</summary>
    public static TValue? GetValueOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> self, TKey key) =>
        self.TryGetValue(key, out var value) ? value : default;

    // The concrete form keeps calls on a Dictionary clear of the platform's read-only-dictionary overload.
    public static TValue? GetValueOrDefault<TKey, TValue>(this Dictionary<TKey, TValue> self, TKey key) where TKey : notnull =>
        self.TryGetValue(key, out var value) ? value : default;

    /// <summary>The key is present and <paramref name="predicate"/> holds for its value.</summary>
    public static bool IsMatch<TKey, TValue>(this IDictionary<TKey, TValue> self, TKey key, Func<TValue, bool> predicate) =>
        self.TryGetValue(key, out var value) && predicate(value);

    /// <summary>The first pair in the dictionary's order for which <paramref name="predicate"/> holds, else the empty pair.</summary>
    public static KeyValuePair<TKey, TValue> Find<TKey, TValue>(this IDictionary<TKey, TValue> self, Func<KeyValuePair<TKey, TValue>, bool> predicate)
    {
        foreach (var pair in self)
        {
            if (predicate(pair))
                return pair;
        }
        return default;
    }
}
