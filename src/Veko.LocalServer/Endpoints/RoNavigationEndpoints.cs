/*
 * Builds the guide's text pages for the area the player last visited. Navigation checks the
 * session and player id, then wraps what Pages composes in the answer; nothing is stored. Pages
 * reads the placed toys and their spots from the player record and gets display names through
 * Name.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;
using static Veko.LocalServer.State.MasterRows;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// "api/ro_navigation": the guide robot's talk about the player's current area, one page per placed
/// toy (in rest order) naming the friends playing there, by the toy and friend names of the master tables.
/// </summary>
public sealed class RoNavigationEndpoints(ServerContext server) : IEndpointGroup
{
    public const string NoToyPage = "このエリアには、まだあそびどうぐがありません。";
    public const string ClosingPage = "フレンズは、あそびどうぐのあるところにやってきます。タボまんじゅうを渡して、待ってみてくださいね。";

    public void Register(EndpointTable table) => table.Post("api/ro_navigation", Navigation);

    private ApiResult Navigation(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["ro_navigation_bodys"] = new JsonArray(Pages(player).Select(p => (JsonNode)JsonValue.Create(p)).ToArray());
        return ApiResult.Ok(envelope);
    }

    /// <summary>
    /// Gives at least two pages and ends with the closing one: no toys give two pages, three toys
    /// give four.
    /// </summary>
    public List<string> Pages(PlayerRecord player)
    {
        // A toy id of 0 marks a rest with no toy, which gets no page.
        var rests = player.Rests.Where(r => r.AreaId == player.LastAccessedAreaId && r.ToyId != 0).OrderBy(r => r.RestNo).ToList();
        if (rests.Count == 0) return [NoToyPage, ClosingPage];
        var pages = new List<string>();
        foreach (var rest in rests)
        {
            string toy = "「" + Name("toys", rest.ToyId, "あそびどうぐ") + "」";
            // Distinct works on names, not ids, so two friends that both fall back to the generic
            // name are mentioned once.
            var friends = rest.Spots.Where(s => s.FriendId != 0).Select(s => Name("friends", s.FriendId, "フレンズ")).Distinct().ToList();
            pages.Add(friends.Count == 0
                ? toy + "には、まだだれも来ていません。"
                : toy + "で、" + string.Join("と", friends) + "があそんでいますよ。");
        }
        pages.Add(ClosingPage);
        return pages;
    }

    /// <summary>
    /// Takes the first row with the id; a missing row or a missing name gives the fallback, so a
    /// gap in the tables does not break the talk.
    /// </summary>
    private string Name(string table, long id, string fallback) =>
        Of(server.Masters, table).FirstOrDefault(r => Long(r, "id") == id)?["name"]?.GetValue<string>() ?? fallback;
}
