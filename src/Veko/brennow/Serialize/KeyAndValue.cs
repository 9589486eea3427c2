namespace Serialize;

/// <summary>One pair of a <see cref="TableBase{TKey, TValue, TPair}"/>, set in a screen description.</summary>
[System.Serializable]
public class KeyAndValue<TKey, TValue>
{
    public TKey Key = default!;
    public TValue Value = default!;

    public KeyAndValue() { }

    public KeyAndValue(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }

    public KeyAndValue(KeyValuePair<TKey, TValue> pair) : this(pair.Key, pair.Value) { }
}
