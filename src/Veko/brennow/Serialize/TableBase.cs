namespace Serialize;

/// <summary>A key-value table whose pairs are data; read at run time as a dictionary built once.</summary>
[System.Serializable]
public class TableBase<TKey, TValue, TPair>
    where TKey : notnull
    where TPair : KeyAndValue<TKey, TValue>
{
    public List<TPair> list = new();
    private Dictionary<TKey, TValue>? table;

    public List<TPair> GetList() => list;

    /// <summary>The pairs as a dictionary, built on the first call; later changes to the list are not seen. A repeated key is an error.</summary>
    public Dictionary<TKey, TValue> GetTable()
    {
        if (table is not null)
            return table;
        var built = new Dictionary<TKey, TValue>();
        foreach (var pair in list)
            built.Add(pair.Key, pair.Value);
        return table = built;
    }
}
