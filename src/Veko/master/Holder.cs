namespace Master;

/// <summary>
/// Base of every master table: one process-wide list of rows per row type, absent until the first
/// load and replaced as a whole by each load.
/// </summary>
public abstract class Holder<T> where T : class
{
    private static IReadOnlyList<T>? rows;

    /// <summary>The loaded rows in stored order; null before the first load. Never changed in place.</summary>
    public static IReadOnlyList<T>? List => rows;

    /// <summary>The rows, or none before the first load: lookups behave as on an empty table.</summary>
    protected static IReadOnlyList<T> Rows => rows ?? Array.Empty<T>();

    /// <summary>Stores the rows as the table; overrides may reorder them first.</summary>
    public virtual void Initialize(List<T> list) => Store(list);

    /// <summary>Converts every record in order; the table changes only when all conversions succeed.</summary>
    public virtual void Initialize(List<Dictionary<string, object?>> records)
    {
        var list = new List<T>(records.Count);
        foreach (var record in records)
            list.Add(Converter(record));
        Initialize(list);
    }

    public abstract T Converter(Dictionary<string, object?> record);

    /// <summary>A new list of the rows that match, in stored order.</summary>
    protected static List<T> Select(Func<T, bool> match)
    {
        var found = new List<T>();
        foreach (var row in Rows)
            if (match(row))
                found.Add(row);
        return found;
    }

    protected static void Store(List<T> list) => rows = list.AsReadOnly();
}
