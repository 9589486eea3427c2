using Veko.LocalServer.State;

namespace Veko.Tests.Robot;

/// <summary>What a player holds on the server, as the faults compare it before and after: nothing lost, nothing given twice.</summary>
internal sealed record RobotAccount(long Coin, long Pkpk, long Tickets, long AttractionCoin, long Materials, long Toys, long Exp, long Level,
    int Friends, int Areas, int PresentsTaken, int Trades)
{
    public static RobotAccount Of(PlayerRecord p) => new(p.Coin, p.PkpkFree + p.PkpkPaid, p.AttractionTicket, p.AttractionCoin, p.Materials.Sum(),
        p.Toys.Values.Sum(), p.Exp, p.Level, p.Friends.Count, p.Areas.Count, p.ReceivedPresents.Count,
        p.History?.Count(h => h.Comment == Veko.LocalServer.Endpoints.ToyEndpoints.BarterComment) ?? 0);

    /// <summary>
    /// What of the account is gone since <paramref name="before"/> (what a player keeps: toys, friends, areas, level; a toy
    /// the player traded away meanwhile is the player's own doing); null when nothing.
    /// </summary>
    public string? LostSince(RobotAccount before) =>
        Toys + Trades < before.Toys + before.Trades || Friends < before.Friends || Areas < before.Areas || Level < before.Level
            ? $"toys {before.Toys} → {Toys}, friends {before.Friends} → {Friends}, areas {before.Areas} → {Areas}, level {before.Level} → {Level}"
            : null;

    /// <summary>Every holding that differs from <paramref name="other"/>, as "name a → b"; empty when none.</summary>
    public string Changes(RobotAccount other) => string.Join(", ", new (string Name, long Was, long Is)[]
    {
        ("coins", other.Coin, Coin), ("pkpk", other.Pkpk, Pkpk), ("tickets", other.Tickets, Tickets), ("attraction coins", other.AttractionCoin, AttractionCoin),
        ("materials", other.Materials, Materials), ("toys", other.Toys, Toys), ("exp", other.Exp, Exp), ("level", other.Level, Level),
        ("friends", other.Friends, Friends), ("areas", other.Areas, Areas), ("presents taken", other.PresentsTaken, PresentsTaken),
    }.Where(c => c.Was != c.Is).Select(c => $"{c.Name} {c.Was} → {c.Is}"));
}
