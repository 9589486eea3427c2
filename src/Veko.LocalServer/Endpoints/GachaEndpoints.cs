/*
 * Sells toy pulls and lists the past ones. A pull finds a published printer, then pays, draws,
 * adds the toy and records both histories inside one player update, and the answer is built from
 * the updated record. The draw is computed from the seed, the player's id and the number of pulls
 * already in the history, so that history is an input to later draws as well as a list to show.
 * Rows of the master tables are read through small helpers that turn missing values into defaults.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The toy printer: "api/gacha_pull" takes the printer's cost from the stored balance and makes one
/// toy drawn by the printer's weights; a toy already held at the cap turns into its barter materials.
/// "api/user_gacha_history" lists the player's pulls, newest first.
/// </summary>
public sealed class GachaEndpoints(ServerContext server) : IEndpointGroup
{
    public const string ResultEvent = "gacha-result";
    public const string HistoryComment = "SSプリンター";

    public void Register(EndpointTable table)
    {
        table.Post("api/gacha_pull", GachaPull);
        table.Post("api/user_gacha_history", UserGachaHistory);
    }

    private ApiResult GachaPull(ApiRequest request)
    {
        var player = RequirePlayer(request);
        long gachaId = request.RequireLong("gacha_id");
        // An unknown printer and one outside its publication time are rejected alike, before
        // anything is paid.
        var printer = PublishedRow("gachas", gachaId, request.UnixNow) ?? throw RequestRejectedException.BadField("gacha_id");
        long cost = Long(printer, "inventory_count");
        int inventory = (int)Long(printer, "inventory_id");
        // These locals are filled inside the update and read after it, because the answer needs
        // the drawn toy and its counts on both sides of the change.
        JsonObject? toy = null;
        long before = 0, after = 0;
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Payment and toy write into this one change, so the pull is recorded with its cost
            // and its gains together.
            var change = new HoldingChange { Created = request.UnixNow, Comment = HistoryComment };
            Pay(p, inventory, cost, change);
            // The count is read before this pull is added below, so a player's first pull has
            // index 0, and each recorded pull moves the next draw to a new index.
            toy = Draw(gachaId, p.PlayerId, p.GachaHistory.Count, request.UnixNow);
            long toyId = Long(toy, "id");
            // The count must be read before the toy is added: zero here is what makes the answer
            // call the toy new.
            before = p.Toys.GetValueOrDefault(toyId);
            // A toy held at the cap turns into its barter materials.
            server.Holdings.Toy(p, toyId, 1, change);
            after = p.Toys.GetValueOrDefault(toyId);
            Holdings.Record(p, change);
            p.GachaHistory.Add(new GachaPullRecord(toyId, 1, gachaId, Text(printer, "name"), request.UnixNow));
        });
        long drawn = Long(toy!, "id");
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_toys"] = new JsonArray(new JsonObject
        {
            ["toy_id"] = drawn,
            ["count"] = player.Toys.GetValueOrDefault(drawn),
            ["newable"] = before == 0,
        });
        envelope.Events.Add(new JsonObject
        {
            ["event"] = ResultEvent,
            ["toy_id"] = drawn,
            ["before_toy_count"] = before,
            ["after_toy_count"] = after,
        });
        return ApiResult.Ok(envelope);
    }

    private ApiResult UserGachaHistory(ApiRequest request)
    {
        var player = RequirePlayer(request);
        var rows = new JsonArray();
        foreach (var pull in Enumerable.Reverse(player.GachaHistory))
            rows.Add(new JsonObject
            {
                ["toy_id"] = pull.ToyId,
                ["toy_count"] = pull.ToyCount,
                ["gacha_name"] = pull.GachaName,
                ["created"] = pull.Created,
            });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user_gacha_history"] = rows;
        return ApiResult.Ok(envelope);
    }

    private PlayerRecord RequirePlayer(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        return player;
    }

    /// <summary>Takes the cost from the balance the server holds; too little refuses the pull and changes nothing.</summary>
    private static void Pay(PlayerRecord p, int inventory, long cost, HoldingChange change)
    {
        // Each case checks the balance before subtracting, and mirrors the subtraction in the
        // change as a negative amount.
        switch (inventory)
        {
            case 1: // free premium currency first, then the paid
                if (p.PkpkFree + p.PkpkPaid < cost) throw NotEnough(p);
                // With 30 free, 50 paid and a cost of 40, fromFree is 30, the paid balance drops
                // by 10 and the change holds -30 and -10.
                long fromFree = Math.Min(p.PkpkFree, cost);
                p.PkpkFree -= fromFree;
                p.PkpkPaid -= cost - fromFree;
                change.PkpkFree -= fromFree;
                change.PkpkPaid -= cost - fromFree;
                break;
            // Only the paid balance counts here; free pkpk does not help to meet the cost.
            case 3:
                if (p.PkpkPaid < cost) throw NotEnough(p);
                p.PkpkPaid -= cost;
                change.PkpkPaid -= cost;
                break;
            case 4:
                if (p.Coin < cost) throw NotEnough(p);
                p.Coin -= cost;
                change.Coin -= cost;
                break;
            // Items 5 to 9 map to material indexes 0 to 4, so item 7 takes from index 2.
            case >= 5 and <= 9:
                if (p.Materials[inventory - 5] < cost) throw NotEnough(p);
                p.Materials[inventory - 5] -= cost;
                change.Materials[inventory - 5] -= cost;
                break;
            default:
                throw new RequestRejectedException(400, $"the printer's cost item {inventory} cannot be paid");
        }
    }

    public const string ShortOfCostText = "プリントに必要なものが足りません。";

    private static Exception NotEnough(PlayerRecord p) => new RuleRefusedException(p.PlayerId, ShortOfCostText, "not enough of the printer's cost item");

    /// <summary>The toy of the player's <paramref name="pullIndex"/>-th pull: the same under the same seed.</summary>
    private JsonObject Draw(long gachaId, long playerId, int pullIndex, long now)
    {
        var toys = server.Masters["toys"] as JsonArray ?? [];
        var weighted = new List<(JsonObject Toy, long Weight)>();
        // A printer with its own lineup uses only that, skipping weights of zero or less and ids
        // without a toy row. Without a lineup, each toy published now takes part with the weight
        // of its rarity.
        if (server.Rules.GachaWeights.TryGetValue(gachaId, out var lineup))
        {
            foreach (var (toyId, weight) in lineup)
                if (weight > 0 && toys.OfType<JsonObject>().FirstOrDefault(t => Long(t, "id") == toyId) is { } row)
                    weighted.Add((row, weight));
        }
        else
        {
            var byRarity = server.Rules.GachaRarityWeights;
            foreach (var row in toys.OfType<JsonObject>().Where(t => IsPublished(t, now)))
            {
                // Rarity counts from 1 while the weight list counts from 0. A missing rarity reads
                // as 0 and is clamped to 1, and one above the list takes the last weight.
                int rarity = (int)Math.Clamp(Long(row, "rarity"), 1, byRarity.Count);
                if (byRarity[rarity - 1] > 0) weighted.Add((row, byRarity[rarity - 1]));
            }
        }
        if (weighted.Count == 0)
            throw new RequestRejectedException(400, $"printer {gachaId} has no toy to make");
        long total = weighted.Sum(w => w.Weight);
        // The unsigned remainder lies between 0 and total - 1, whatever the mixed number is.
        long pick = (long)(Mix((ulong)server.Rules.GachaSeed, (ulong)playerId, (ulong)pullIndex) % (ulong)total);
        foreach (var (toy, weight) in weighted)
        {
            // With weights 70, 25 and 5 and a pick of 80, the first toy is passed and leaves 10,
            // which is below 25, so the second is drawn.
            if (pick < weight) return toy;
            pick -= weight;
        }
        return weighted[^1].Toy;
    }

    /// <summary>
    /// Keeps no state, so equal inputs give equal results; the steps rely on ulong products
    /// wrapping around.
    /// </summary>
    private static ulong Mix(ulong seed, ulong player, ulong index)
    {
        ulong z = seed ^ (player * 0x9E3779B97F4A7C15UL) ^ (index * 0xC2B2AE3D27D4EB4FUL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private JsonObject? PublishedRow(string table, long id, long now) =>
        (server.Masters[table] as JsonArray ?? []).OfType<JsonObject>()
            .FirstOrDefault(r => Long(r, "id") == id && IsPublished(r, now));

    /// <summary>
    /// A row without a publish flag counts as published. The start is inclusive and the end
    /// exclusive, so a row ending at 100 is still open at 99 and closed at 100; a missing bound
    /// leaves that side open.
    /// </summary>
    internal static bool IsPublished(JsonObject row, long now) =>
        row["publish"] is not JsonValue flag || flag.GetValue<bool>()
            ? (row["publish_start"] is null || Long(row, "publish_start") <= now)
              && (row["publish_end"] is null || now < Long(row, "publish_end"))
            : false;

    /// <summary>
    /// A missing or non-numeric value reads as 0, so callers cannot tell it from a stored zero.
    /// </summary>
    private static long Long(JsonObject row, string key) =>
        row[key] is JsonValue v && v.TryGetValue(out long n) ? n : 0;

    private static string Text(JsonObject row, string key) =>
        row[key] is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";
}
