using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The development tools: grants to the logged-in player, an echo of a prepared answer and a chosen
/// HTTP status. Registered only when the server is started with its development flag.
/// </summary>
public sealed class DevelopEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>What a development present may give; "take_toy_id" carries a toy id, the others an amount.</summary>
    public static readonly IReadOnlyList<string> PresentFields =
    [
        "take_attraction_ticket", "take_attraction_coin", "take_coin", "take_pkpk_free", "take_pkpk_paid",
        "take_wood", "take_cloth", "take_stone", "take_gum", "take_iron", "take_toy_id",
    ];

    public static readonly IReadOnlyList<string> InventoryFields = ["coin", "pkpk_free"];

    private const long MaxGrant = 999_999_999;

    public void Register(EndpointTable table)
    {
        table.Post("api/echo", request => ApiResult.Verbatim(request.Body));
        table.PrefixRoute("POST", "develop/http-status/", HttpStatus);
        table.Post("api/develop_user_present_send", PresentSend);
        table.Post("api/develop_user_inventory_add", InventoryAdd);
        table.Post("api/develop_user_exp", UserExp);
    }

    // A final answer needs a status of 200..599; informational ones cannot end an exchange.
    private static ApiResult HttpStatus(ApiRequest request)
    {
        if (!int.TryParse(request.RouteTail, NumberStyles.None, CultureInfo.InvariantCulture, out var status)
            || status is < 200 or > 599)
            throw RequestRejectedException.BadField("http_status");
        return status == 200 ? ApiResult.Ok(new ResponseEnvelope()) : ApiResult.BareStatus(status);
    }

    // Exactly one present field: a positive amount, or a toy id the toy table knows.
    private ApiResult PresentSend(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        var given = PresentFields.Where(f => request.Body.ContainsKey(f)).ToList();
        if (given.Count != 1) throw RequestRejectedException.BadField("take_");
        string field = given[0];
        long value = Grant(request, field);
        if (field == "take_toy_id" && !ToyIds().Contains(value)) throw RequestRejectedException.BadField(field);
        string comment = request.OptionalText("comment") ?? "";
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Records stored before the counter existed carry ids up to their highest present's.
            p.LastPresentId = Math.Max(p.LastPresentId, p.Presents.Count == 0 ? 0 : p.Presents.Max(x => x.Id)) + 1;
            p.Presents.Add(new PresentRecord { Id = p.LastPresentId, Field = field, Value = value, Comment = comment, Created = request.UnixNow });
        });
        return Answer(request, player);
    }

    private ApiResult InventoryAdd(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        var given = InventoryFields.Where(f => request.Body.ContainsKey(f)).ToList();
        if (given.Count != 1) throw RequestRejectedException.BadField("coin");
        long amount = Grant(request, given[0]);
        player = server.Players.Update(player.PlayerId, p =>
        {
            if (given[0] == "coin") p.Coin = Math.Min(MaxGrant, p.Coin + amount);
            else p.PkpkFree = Math.Min(MaxGrant, p.PkpkFree + amount);
        });
        return Answer(request, player);
    }

    private ApiResult UserExp(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long exp = request.RequireLong("exp");
        if (exp is < 0 or > MaxGrant) throw RequestRejectedException.BadField("exp");
        player = server.Players.Update(player.PlayerId, p => p.Exp = exp);
        return Answer(request, player);
    }

    private static long Grant(ApiRequest request, string field)
    {
        long value = request.RequireLong(field);
        return value is > 0 and <= MaxGrant ? value : throw RequestRejectedException.BadField(field);
    }

    private HashSet<long> ToyIds() =>
        server.Masters["toys"] is JsonArray toys
            ? toys.OfType<JsonObject>().Select(t => t["id"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<long>() : -1).ToHashSet()
            : [];

    private static ApiResult Answer(ApiRequest request, PlayerRecord player)
    {
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_present_count"] = player.Presents.Count;
        envelope.Datas["user_presents"] = PlayerViews.Presents(player);
        return ApiResult.Ok(envelope);
    }
}
