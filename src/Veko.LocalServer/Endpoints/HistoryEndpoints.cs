/*
 * Serves four history lists from the one list of changes stored on the player. The routes differ
 * only in the key they answer under and the test that picks their changes, so a change touching
 * two holdings appears in both lists.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>The four holdings histories, newest first, each of the recorded changes that touch its holding.</summary>
public sealed class HistoryEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>
    /// The order must match the indexes of HoldingChange.Materials, since Row pairs the two by
    /// position.
    /// </summary>
    private static readonly string[] MaterialKeys = ["wood", "cloth", "stone", "gum", "iron"];

    public void Register(EndpointTable table)
    {
        // Free and paid are tested separately, so a change of -30 and +30 is still listed.
        table.Post("api/user_pkpk_history", r => Answer(r, "user_pkpk_history", h => h.PkpkFree != 0 || h.PkpkPaid != 0));
        table.Post("api/user_event_material", r => Answer(r, "user_event_materials", h => h.Materials.Any(m => m != 0)));
        table.Post("api/user_event_coin", r => Answer(r, "user_event_coins", h => h.Coin != 0));
        table.Post("api/user_event_attraction_coin", r => Answer(r, "user_event_attraction_coins", h => h.AttractionCoin != 0));
    }

    private ApiResult Answer(ApiRequest request, string key, Func<HoldingChange, bool> touches)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        var rows = new JsonArray();
        // Changes are appended as they happen, so reversing puts the newest first; a player
        // without a history gets an empty list.
        foreach (var change in Enumerable.Reverse(player.History ?? new()).Where(touches))
            rows.Add(Row(change));
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas[key] = rows;
        return ApiResult.Ok(envelope);
    }

    /// <summary>
    /// Each row carries all the holdings, including the zero ones, whichever list it is for.
    /// </summary>
    private static JsonObject Row(HoldingChange change)
    {
        var row = new JsonObject
        {
            ["created"] = change.Created,
            ["comment"] = change.Comment,
            ["pkpk_free"] = change.PkpkFree,
            ["pkpk_paid"] = change.PkpkPaid,
            ["coin"] = change.Coin,
            ["attraction_coin"] = change.AttractionCoin,
        };
        for (int i = 0; i < MaterialKeys.Length; i++) row[MaterialKeys[i]] = change.Materials[i];
        return row;
    }
}
