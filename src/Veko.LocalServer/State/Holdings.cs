using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>
/// The one rule for growing a player's holdings. Coin, pkpk, attraction coins and tickets stay whole
/// numbers below the server's bound (<see cref="Endpoints.ShopEndpoints.BalanceCap"/>); each material
/// stops at the <c>max_count</c> of its inventory row; a toy held at its cap turns into its barter
/// materials. Every amount really added is noted on the caller's <see cref="HoldingChange"/>, which
/// <see cref="Record"/> then writes to the history.
/// </summary>
public sealed class Holdings(JsonObject masters, ServerRules rules)
{
    /// <summary>The most any whole balance may hold.</summary>
    public const long WholeCap = Endpoints.ShopEndpoints.BalanceCap - 1;

    /// <summary>Inventory id of wood; the other materials follow in <see cref="MaterialKeys"/> order.</summary>
    public const long FirstMaterialInventory = 5;

    public static readonly IReadOnlyList<string> MaterialKeys = ["wood", "cloth", "stone", "gum", "iron"];

    public long Coin(PlayerRecord p, long n, HoldingChange change) => change.Coin += Add(p.Coin, n, WholeCap, v => p.Coin = v);

    public long PkpkFree(PlayerRecord p, long n, HoldingChange change) => change.PkpkFree += Add(p.PkpkFree, n, WholeCap, v => p.PkpkFree = v);

    public long PkpkPaid(PlayerRecord p, long n, HoldingChange change) => change.PkpkPaid += Add(p.PkpkPaid, n, WholeCap, v => p.PkpkPaid = v);

    public long AttractionCoin(PlayerRecord p, long n, HoldingChange change) =>
        change.AttractionCoin += Add(p.AttractionCoin, n, WholeCap, v => p.AttractionCoin = v);

    /// <summary>Tickets have no history tab; what was added.</summary>
    public long AttractionTicket(PlayerRecord p, long n) => Add(p.AttractionTicket, n, WholeCap, v => p.AttractionTicket = v);

    public long Material(PlayerRecord p, int index, long n, HoldingChange change) =>
        change.Materials[index] += Add(p.Materials[index], n, MaterialCap(index), v => p.Materials[index] = v);

    /// <summary>Each material of <paramref name="amounts"/> (wood first).</summary>
    public void Materials(PlayerRecord p, IReadOnlyList<long> amounts, HoldingChange change)
    {
        for (int m = 0; m < MaterialKeys.Count && m < amounts.Count; m++) Material(p, m, amounts[m], change);
    }

    /// <summary>The most of material <paramref name="index"/> a player holds: its inventory row's <c>max_count</c>.</summary>
    public long MaterialCap(int index) =>
        MasterRows.Of(masters, "inventorys").FirstOrDefault(r => MasterRows.Long(r, "id") == FirstMaterialInventory + index) is { } row
            ? Math.Min(WholeCap, MasterRows.Long(row, "max_count"))
            : WholeCap;

    /// <summary>
    /// <paramref name="count"/> of a toy, one at a time; a copy beyond the player's cap turns into the
    /// toy's barter materials. True when the player's count of it changed.
    /// </summary>
    public bool Toy(PlayerRecord p, long toyId, long count, HoldingChange change)
    {
        var row = MasterRows.Of(masters, "toys").FirstOrDefault(t => MasterRows.Long(t, "id") == toyId);
        if (row is null) return false;
        bool changed = false;
        for (long i = 0; i < count; i++)
        {
            long held = p.Toys.GetValueOrDefault(toyId);
            if (held < rules.UserToyMaxCount)
            {
                p.Toys[toyId] = held + 1;
                p.NewToys ??= new();
                if (held == 0 && !p.NewToys.Contains(toyId)) p.NewToys.Add(toyId);
                changed = true;
                continue;
            }
            for (int m = 0; m < MaterialKeys.Count; m++) Material(p, m, MasterRows.Long(row, "barter_" + MaterialKeys[m]), change);
        }
        return changed;
    }

    /// <summary>Unlocks a conversation of the master table once; true when it is new to the player.</summary>
    public bool FriendTalk(PlayerRecord p, long talkId, long now)
    {
        if (talkId <= 0 || p.FriendTalks.Any(t => t.TalkId == talkId)) return false;
        if (!MasterRows.Of(masters, "friend_talks").Any(t => MasterRows.Long(t, "id") == talkId)) return false;
        p.FriendTalks.Add(new PlayerFriendTalk { TalkId = talkId, Created = now });
        return true;
    }

    /// <summary>Writes the change to the player's history when it moved any balance.</summary>
    public static void Record(PlayerRecord p, HoldingChange change)
    {
        if (change.Coin == 0 && change.PkpkFree == 0 && change.PkpkPaid == 0 && change.AttractionCoin == 0 && change.Materials.All(m => m == 0))
            return;
        (p.History ??= new()).Add(change);
    }

    // Negative amounts add nothing; the balance stops at the cap, and one already above it stays.
    private static long Add(long held, long n, long cap, Action<long> set)
    {
        if (n <= 0 || held >= cap) return 0;
        long after = Math.Min(cap, held + n);
        set(after);
        return after - held;
    }
}
