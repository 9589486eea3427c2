/*
 * Handles crafting, trading, inspecting and un-marking a player's toys. Each handler starts with
 * RequirePlayer and then checks the toy ids against the master table or the player's holdings.
 * Build and Barter repeat no client figures into the store: they take costs and gains from the
 * toy's row and test the balances inside Update, ahead of the first change. Build, Barter and
 * NewableDisable finish in Answer, while Detail only reads and makes its own reply.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The player's toys: crafting one more ("api/user_toy_build"), trading a spare copy for its
/// materials ("api/user_toy_barter"), the friends met at a toy ("api/user_toy_detail") and clearing
/// the new marks ("api/user_toy_newable_disable"). Costs, gains and counts come from the master
/// table and the stored player; a request that does not hold up changes nothing, and one a game rule
/// refuses is told to the player in a message.
/// </summary>
public sealed class ToyEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>
    /// The order is that of the player's Materials array, and each name completes a column such as
    /// "unlimit_wood" or "barter_wood"; reordering would charge or pay the wrong material.
    /// </summary>
    private static readonly string[] MaterialKeys = ["wood", "cloth", "stone", "gum", "iron"];
    /// <summary>
    /// Two copies are needed so that a trade leaves at least one.
    /// </summary>
    private const long ExchangeMinimum = 2;
    /// <summary>
    /// The placeholder is filled with the cap of the material that would overflow.
    /// </summary>
    public const string OverflowText = "材料が上限{0}こを超えるため\nこうかんできません。";
    public const string CountChangedText = "あそびどうぐの数が変わりました。\nもう一度お試しください。";
    public const string NothingToTradeText = "こうかんできるあそびどうぐがありません。";
    public const string ShortOfMaterialsText = "材料が足りません。";
    public const string HeldAtMostText = "これ以上は持てません。";
    public const string BuildComment = "あそびどうぐづくり", BarterComment = "あそびどうぐの交換";

    public void Register(EndpointTable table)
    {
        table.Post("api/user_toy_build", Build);
        table.Post("api/user_toy_barter", Barter);
        table.Post("api/user_toy_detail", Detail);
        table.Post("api/user_toy_newable_disable", NewableDisable);
    }

    /// <summary>
    /// Crafts one copy of a currently published toy, paying materials and attraction coins, and
    /// answers with the new balances and that toy.
    /// </summary>
    private ApiResult Build(ApiRequest request)
    {
        var player = RequirePlayer(request);
        long toyId = request.RequireLong("toy_id");
        var toy = PublishedToy(toyId, request.UnixNow);
        var needs = MaterialKeys.Select(k => ChallengeTracker.Long(toy, "unlimit_" + k)).ToArray();
        long coins = ChallengeTracker.Long(toy, "unlimit_attraction_coin");
        // A row with no positive cost is not craftable; without this check such a toy would be
        // free.
        if (needs.All(n => n <= 0) && coins <= 0) throw new RequestRejectedException(400, $"toy {toyId} cannot be crafted");
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Zero when the toy was never held; the same number decides the cap, the new count and
            // the new mark.
            long before = p.Toys.GetValueOrDefault(toyId);
            if (before >= server.Rules.UserToyMaxCount) throw new RuleRefusedException(p.PlayerId, HeldAtMostText, $"toy {toyId} is held at the most already");
            // Every cost is tested before any is deducted, so a shortage of the last material
            // cannot leave the first ones spent.
            if (p.AttractionCoin < coins || needs.Where((n, i) => p.Materials[i] < n).Any())
                throw new RuleRefusedException(p.PlayerId, ShortOfMaterialsText, $"not enough to craft toy {toyId}");
            for (int i = 0; i < needs.Length; i++) p.Materials[i] -= needs[i];
            p.AttractionCoin -= coins;
            // Costs are negated because the history holds signed changes: a cost of 5 is recorded
            // as -5.
            Holdings.Record(p, new HoldingChange { Created = request.UnixNow, Comment = BuildComment, Materials = needs.Select(n => -n).ToArray(), AttractionCoin = -coins });
            p.Toys[toyId] = before + 1;
            // Only the first copy earns the new mark, and the Contains test keeps the id from
            // being listed twice.
            if (before == 0 && !p.NewToys.Contains(toyId)) p.NewToys.Add(toyId);
        });
        return Answer(player, request.UnixNow, [toyId]);
    }

    // The client's count is a claim: a trade made on a stale count would take a copy the player did
    // not see. The client claims the count it shows, which stops at the held cap.
    private ApiResult Barter(ApiRequest request)
    {
        var player = RequirePlayer(request);
        long toyId = request.RequireLong("toy_id");
        long claimed = request.RequireLong("client_toy_count");
        // Looks the toy up without the publication test Build uses, so a toy whose period is over
        // can still be traded.
        var toy = ToyRow(toyId) ?? throw RequestRejectedException.BadField("toy_id");
        var gains = MaterialKeys.Select(k => ChallengeTracker.Long(toy, "barter_" + k)).ToArray();
        player = server.Players.Update(player.PlayerId, p =>
        {
            long held = p.Toys.GetValueOrDefault(toyId);
            if (held < ExchangeMinimum) throw new RuleRefusedException(p.PlayerId, NothingToTradeText, $"toy {toyId} is not held often enough to trade");
            // With a cap of 10 and 12 copies held, the client must claim 10, not 12.
            if (claimed != Math.Min(held, server.Rules.UserToyMaxCount)) throw new RuleRefusedException(p.PlayerId, CountChangedText, $"toy {toyId}: the count traded on is not the one held");
            // A trade past a material's cap is not made, as the client's own warning says.
            for (int i = 0; i < gains.Length; i++)
                if (gains[i] > 0 && p.Materials[i] + gains[i] > MaterialCap(i))
                    throw new RuleRefusedException(p.PlayerId, string.Format(System.Globalization.CultureInfo.InvariantCulture, OverflowText, MaterialCap(i)),
                        $"toy {toyId}: the trade would pass material {i + 1}'s cap");
            // A copy taken before the gains, so the history can record the real difference for
            // each material.
            var before = (long[])p.Materials.Clone();
            // The outer Max protects a stock already above its cap: with 120 held, a cap of 100
            // and a gain of 0, Min gives 100 and Max keeps 120.
            for (int i = 0; i < gains.Length; i++)
                p.Materials[i] = Math.Max(p.Materials[i], Math.Min(p.Materials[i] + gains[i], MaterialCap(i)));
            // The count was at least 2, so the entry stays at 1 or more.
            p.Toys[toyId] = held - 1;
            Holdings.Record(p, new HoldingChange { Created = request.UnixNow, Comment = BarterComment, Materials = p.Materials.Select((m, i) => m - before[i]).ToArray() });
        });
        return Answer(player, request.UnixNow, [toyId]);
    }

    /// <summary>
    /// Lists, in friend id order, who has appeared at one toy; friends with no appearance there are
    /// left out, and the player need not hold the toy.
    /// </summary>
    private ApiResult Detail(ApiRequest request)
    {
        var player = RequirePlayer(request);
        long toyId = request.RequireLong("toy_id");
        if (ToyRow(toyId) is null) throw RequestRejectedException.BadField("toy_id");
        // The friends' own appearance counts by toy are the one record of who came to which toy.
        var rows = new JsonArray();
        foreach (var friend in (player.Friends ?? new()).OrderBy(f => f.FriendId))
            if (friend.ToyAppearances.GetValueOrDefault(toyId) is > 0 and var times)
                rows.Add(new JsonObject { ["friend_id"] = friend.FriendId, ["total_appeared"] = times });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        // The rows sit under the toy id written as text, since JSON object keys are strings.
        envelope.Datas["user_toy_friends"] = new JsonObject { [toyId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = rows };
        return ApiResult.Ok(envelope);
    }

    private ApiResult NewableDisable(ApiRequest request)
    {
        var player = RequirePlayer(request);
        var ids = request.RequireIds("toy_ids", FriendTalkEndpoints.MaxIds);
        // One toy the player has no entry for refuses the whole list before any mark is cleared.
        if (ids.Any(id => !player.Toys.ContainsKey(id))) throw RequestRejectedException.BadField("toy_ids");
        // Ids that carry no new mark are passed over, so repeating the request does no harm.
        player = server.Players.Update(player.PlayerId, p => p.NewToys.RemoveAll(ids.Contains));
        return Answer(player, request.UnixNow, ids);
    }

    /// <summary>
    /// Must be given the record Update returned, so that the views show the state after the change;
    /// only the named toys are passed to the toy view.
    /// </summary>
    private static ApiResult Answer(PlayerRecord player, long now, IReadOnlyCollection<long> toyIds)
    {
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_toys"] = PlayerViews.Toys(player, toyIds);
        return ApiResult.Ok(envelope);
    }

    /// <summary>
    /// The id in the body must be that of the session's player, so a session cannot act on another
    /// player's record.
    /// </summary>
    private PlayerRecord RequirePlayer(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        return player;
    }

    /// <summary>
    /// An unknown toy and an unpublished one are refused with the same error.
    /// </summary>
    private JsonObject PublishedToy(long toyId, long now) =>
        ToyRow(toyId) is { } row && GachaEndpoints.IsPublished(row, now) ? row : throw RequestRejectedException.BadField("toy_id");

    private JsonObject? ToyRow(long toyId) =>
        Rows("toys").FirstOrDefault(r => ChallengeTracker.Long(r, "id") == toyId);

    private long MaterialCap(int index) => server.Holdings.MaterialCap(index);

    /// <summary>
    /// A missing table, or one that is not an array, reads as empty, and entries that are not
    /// objects are skipped; lookups then find no toy instead of failing.
    /// </summary>
    private IEnumerable<JsonObject> Rows(string table) => (server.Masters[table] as JsonArray ?? []).OfType<JsonObject>();
}
