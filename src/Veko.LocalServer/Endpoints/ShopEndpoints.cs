/*
 * Trades premium currency for coins or attraction tickets. Both routes run the same Barter method,
 * which differs only by the offer table, the body keys and two delegates that read and raise the
 * bought balance. The offer is matched against the master table first, then the balances are
 * checked and changed inside one Update call. A trade that fails either step still answers Ok,
 * with the current user view and a refusal message.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The currency shop: premium currency for coins or attraction tickets at an offer published now.
/// The trade is decided on the stored balances; the client's <c>before_*</c> fields are checked
/// against them so a trade chosen on a stale screen is refused rather than guessed at.
/// </summary>
public sealed class ShopEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>No balance may reach this.</summary>
    public const long BalanceCap = 1_000_000_000;

    public const string RefusedText = "購入できませんでした。\n所持数を確認してください。";

    public void Register(EndpointTable table)
    {
        // Coins pass a "before_coin" key, so the coin balance the client saw is checked too;
        // tickets pass null and skip that check.
        table.Post("api/barter_pkpk_to_coin", request => Barter(request, "barter_pkpk_to_coins", "take_coin",
            p => p.Coin, (p, n) => p.Coin += n, "before_coin"));
        table.Post("api/barter_pkpk_to_attraction_ticket", request => Barter(request, "barter_pkpk_to_attraction_tickets", "take_attraction_ticket",
            p => p.AttractionTicket, (p, n) => p.AttractionTicket += n, null));
    }

    public const string CoinComment = "ピカピカをハビトコインに交換";
    public const string TicketComment = "ピカピカをチケットに交換";

    /// <summary>
    /// A null beforeHeldKey also marks the ticket trade when the history entry is written, choosing
    /// its comment and a coin amount of 0.
    /// </summary>
    private ApiResult Barter(ApiRequest request, string table, string takeKey, Func<PlayerRecord, long> held,
        Action<PlayerRecord, long> add, string? beforeHeldKey)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        long usePkpk = request.RequireLong("use_pkpk");
        long take = request.RequireLong(takeKey);
        long beforePkpk = request.RequireLong("before_pkpk");
        long? beforeHeld = beforeHeldKey is null ? null : request.RequireLong(beforeHeldKey);

        // Set only as the last step inside Update, so each early return there leaves it false and
        // leads to the refusal message.
        bool traded = false;
        if (IsPublishedOffer(table, takeKey, take, usePkpk, request.UnixNow))
        {
            player = server.Players.Update(player.PlayerId, p =>
            {
                long pkpk = p.PkpkFree + p.PkpkPaid;
                // Compares the sum of free and paid currency, as the client sends one total for
                // both.
                if (pkpk != beforePkpk || (beforeHeld is { } b && held(p) != b)) return;
                // The cap itself is out of reach: holding 999,999,000 and taking 1,000 is refused,
                // taking 999 is allowed.
                if (pkpk < usePkpk || held(p) + take >= BalanceCap) return;
                // Free currency is spent before paid.
                long fromFree = Math.Min(p.PkpkFree, usePkpk);
                // With 30 free and 100 paid, a price of 50 takes 30 free and 20 paid, leaving 0
                // and 80. The total was checked above, so the paid part cannot fall below zero.
                p.PkpkFree -= fromFree;
                p.PkpkPaid -= usePkpk - fromFree;
                add(p, take);
                // The history list may be null on a stored record and is created at the first
                // trade.
                p.History ??= new();
                p.History.Add(new HoldingChange
                {
                    Created = request.UnixNow,
                    Comment = beforeHeldKey is null ? TicketComment : CoinComment,
                    PkpkFree = -fromFree,
                    PkpkPaid = -(usePkpk - fromFree),
                    Coin = beforeHeldKey is null ? 0 : take,
                });
                traded = true;
            });
        }
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        if (!traded) envelope.AddEvent("message", RefusedText);
        return ApiResult.Ok(envelope);
    }

    /// <summary>
    /// Amount and price must both match one row, so a client cannot pair one offer's price with
    /// another's gain. The start second is inside the window and the end second is outside.
    /// </summary>
    private bool IsPublishedOffer(string table, string takeKey, long take, long usePkpk, long now) =>
        server.Masters[table] is JsonArray rows && rows.OfType<JsonObject>().Any(row =>
            Long(row, takeKey) == take && Long(row, "use_pkpk") == usePkpk
            && Long(row, "publish_start") <= now && now < Long(row, "publish_end"));

    /// <summary>
    /// Returns null rather than 0 for a missing or non-integer field; comparisons with null are
    /// false, so an incomplete row never matches an offer.
    /// </summary>
    private static long? Long(JsonObject row, string key) =>
        row[key] is JsonValue v && v.TryGetValue(out long n) ? n : null;
}
