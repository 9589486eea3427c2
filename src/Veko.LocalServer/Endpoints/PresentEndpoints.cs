using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The present box: "api/user_present_receive" takes every present of the player's box, or those
/// named in "user_present_ids", and pays each one as it leaves the box. A present already taken is no
/// longer in the box, so naming it again pays nothing; ids are never issued twice.
/// </summary>
public sealed class PresentEndpoints(ServerContext server) : IEndpointGroup
{
    public const string HistoryComment = "プレゼントの受け取り";

    /// <summary>No balance grows past this.</summary>
    private const long BalanceCap = ShopEndpoints.BalanceCap - 1;

    private static readonly string[] MaterialFields = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];
    private static readonly string[] BarterKeys = ["barter_wood", "barter_cloth", "barter_stone", "barter_gum", "barter_iron"];

    public void Register(EndpointTable table) => table.Post("api/user_present_receive", Receive);

    private ApiResult Receive(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        HashSet<long>? wanted = request.Body.ContainsKey("user_present_ids") ? Ids(request) : null;
        var toysTouched = new HashSet<long>();
        player = server.Players.Update(player.PlayerId, p =>
        {
            var taken = p.Presents.Where(x => wanted is null || wanted.Contains(x.Id)).ToList();
            if (taken.Count == 0) return;
            var change = new HoldingChange { Created = request.UnixNow, Comment = HistoryComment };
            foreach (var present in taken)
            {
                Pay(p, present, change);
                if (present.Field == "take_toy_id") toysTouched.Add(present.Value);
            }
            p.Presents.RemoveAll(taken.Contains);
            p.History ??= new();
            p.History.Add(change);
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_presents"] = PlayerViews.Presents(player);
        if (toysTouched.Count > 0) envelope.Datas["user_toys"] = PlayerViews.Toys(player, toysTouched);
        return ApiResult.Ok(envelope);
    }

    // A list of present ids; anything else refuses the request whole.
    private static HashSet<long> Ids(ApiRequest request)
    {
        if (request.Body["user_present_ids"] is not JsonArray list) throw RequestRejectedException.BadField("user_present_ids");
        var ids = new HashSet<long>();
        foreach (var item in list)
        {
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out long id))
                throw RequestRejectedException.BadField("user_present_ids");
            ids.Add(id);
        }
        return ids;
    }

    private void Pay(PlayerRecord p, PresentRecord present, HoldingChange change)
    {
        long n = Math.Max(0, present.Value);
        switch (present.Field)
        {
            case "take_coin": change.Coin += Add(p.Coin, n, v => p.Coin = v); break;
            case "take_pkpk_free": change.PkpkFree += Add(p.PkpkFree, n, v => p.PkpkFree = v); break;
            case "take_pkpk_paid": change.PkpkPaid += Add(p.PkpkPaid, n, v => p.PkpkPaid = v); break;
            case "take_attraction_coin": change.AttractionCoin += Add(p.AttractionCoin, n, v => p.AttractionCoin = v); break;
            case "take_attraction_ticket": Add(p.AttractionTicket, n, v => p.AttractionTicket = v); break;
            case "take_toy_id": GiveToy(p, n, change); break;
            default:
                int m = Array.IndexOf(MaterialFields, present.Field);
                if (m >= 0) change.Materials[m] += Add(p.Materials[m], n, v => p.Materials[m] = v);
                break;
        }
    }

    /// <summary>Adds to a balance up to its cap; what was added.</summary>
    internal static long Add(long held, long n, Action<long> set)
    {
        long after = Math.Min(BalanceCap, held + n);
        set(after);
        return after - held;
    }

    // As at the printer: a toy held at the cap turns into its barter materials.
    private void GiveToy(PlayerRecord p, long toyId, HoldingChange change)
    {
        long held = p.Toys.GetValueOrDefault(toyId);
        if (held < server.Rules.UserToyMaxCount)
        {
            p.Toys[toyId] = held + 1;
            p.NewToys ??= new();
            if (held == 0 && !p.NewToys.Contains(toyId)) p.NewToys.Add(toyId);
            return;
        }
        if (server.Masters["toys"] is not JsonArray toys) return;
        var row = toys.OfType<JsonObject>().FirstOrDefault(t => t["id"] is JsonValue v && v.TryGetValue(out long id) && id == toyId);
        if (row is null) return;
        for (int m = 0; m < BarterKeys.Length; m++)
        {
            long n = row[BarterKeys[m]] is JsonValue b && b.TryGetValue(out long x) ? Math.Max(0, x) : 0;
            change.Materials[m] += Add(p.Materials[m], n, v => p.Materials[m] = v);
        }
    }
}
