namespace Veko.UI;

/// <summary>The challenge list's three-way filter: all, achieved only, or not achieved only.</summary>
public readonly record struct ChallengeFilter(bool All, bool Achieve, bool NotAchieve)
{
    public static readonly ChallengeFilter Everything = new(true, false, false);

    /// <summary>With all off: the achieved rows when achieved is on, else the others; the order stays.</summary>
    public IEnumerable<ChallengeListViewOrder> Apply(IEnumerable<ChallengeListViewOrder> rows)
    {
        if (All) return rows;
        bool achieved = Achieve;
        return rows.Where(r => r.complete == achieved);
    }
}
