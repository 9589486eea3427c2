// Lives in the global namespace so that every caller sees it without a using.

/// <summary>Lookups with a fallback that never insert.</summary>
public static class DictionaryExtensions
{
    public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> self, TKey key, TValue defaultValue) =>
        self.TryGetValue(key, out var value) ? value : defaultValue;
}
