using System.Globalization;

namespace Veko.UI;

/// <summary>Ids in the order first added, stored as "12,5,40".</summary>
public sealed class SeenSet
{
    private readonly List<long> order = [];
    private readonly HashSet<long> members = [];

    public int Count => order.Count;

    public IReadOnlyList<long> Ids => order;

    public bool Contains(long id) => members.Contains(id);

    public void AddRange(IEnumerable<long> ids)
    {
        foreach (long id in ids)
            if (members.Add(id)) order.Add(id);
    }

    /// <summary>True when some id of the list is not in the set.</summary>
    public bool MissesAny(IEnumerable<long> listed) => listed.Any(id => !members.Contains(id));

    public string Render() => string.Join(",", order.Select(id => id.ToString(CultureInfo.InvariantCulture)));

    public static IEnumerable<long> Parse(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(piece => long.Parse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
}
