namespace Veko.UI;

/// <summary>The one reward a challenge cell shows: the first kind, in the list's own order, whose amount is above 0.</summary>
public readonly record struct ChallengeReward(ChallengeReward.Kind kind, long amount, int material)
{
    public enum Kind { Pkpk, Coin, Material, Toy, AttractionCoin, AttractionTicket }

    /// <summary>Limited cells: premium currency, coins, materials, toy, attraction coins, tickets.</summary>
    public static readonly Kind[] LimitedOrder = [Kind.Pkpk, Kind.Coin, Kind.Material, Kind.Toy, Kind.AttractionCoin, Kind.AttractionTicket];

    /// <summary>Tabs 2 to 4 show no toy or attraction rewards.</summary>
    public static readonly Kind[] ListOrder = [Kind.Pkpk, Kind.Coin, Kind.Material];

    /// <summary>Attraction cells: materials last.</summary>
    public static readonly Kind[] AttractionOrder = [Kind.Pkpk, Kind.Coin, Kind.Toy, Kind.AttractionCoin, Kind.AttractionTicket, Kind.Material];

    /// <summary>The first reward of <paramref name="order"/> above 0; none when the row gives none of them.</summary>
    public static ChallengeReward? First(ChallengeListViewOrder row, IEnumerable<Kind> order)
    {
        long[] materials = [row.wood, row.cloth, row.stone, row.gum, row.iron];
        foreach (var kind in order)
        {
            switch (kind)
            {
                case Kind.Pkpk when row.pkpk > 0: return new(kind, row.pkpk, -1);
                case Kind.Coin when row.coin > 0: return new(kind, row.coin, -1);
                case Kind.Material when materials.Sum() > 0:
                    int m = Array.FindIndex(materials, a => a > 0);
                    return new(kind, materials[m], m);
                case Kind.Toy when row.toyId > 0 && row.toyCount > 0: return new(kind, row.toyCount, -1);
                case Kind.AttractionCoin when row.attraction_coin > 0: return new(kind, row.attraction_coin, -1);
                case Kind.AttractionTicket when row.attraction_ticket > 0: return new(kind, row.attraction_ticket, -1);
            }
        }
        return null;
    }
}
