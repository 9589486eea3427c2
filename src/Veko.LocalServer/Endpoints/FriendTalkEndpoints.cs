/*
 * Marks conversations as watched for the signed-in player. The ids are checked against the talks
 * the player owns, then one update clears their new flags and passes each id to the challenges,
 * and the answer is built from the updated record.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// "api/user_friend_talk_newable_disable": the player has watched these conversations. Each id must
/// be one the player owns; the answer holds their states, now no longer new.
/// </summary>
public sealed class FriendTalkEndpoints(ServerContext server) : IEndpointGroup
{
    public const int MaxIds = 100;

    public void Register(EndpointTable table) => table.Post("api/user_friend_talk_newable_disable", NewableDisable);

    private ApiResult NewableDisable(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        var ids = request.RequireIds("friend_talk_ids", MaxIds);
        // One id the player does not own rejects the whole request, before the update has touched
        // any talk.
        if (ids.Any(id => player.FriendTalks.All(t => t.TalkId != id)))
            throw RequestRejectedException.BadField("friend_talk_ids");
        player = server.Players.Update(player.PlayerId, p =>
        {
            foreach (var talk in p.FriendTalks.Where(t => ids.Contains(t.TalkId)))
                talk.Newable = false;
            // This runs for each id sent, including talks that were no longer new.
            foreach (long id in ids) server.Challenges.TalkSeen(p.Challenges, id);
        });
        // PlayerViews.FriendTalks takes a whole record, so this temporary one carries just the
        // requested talks into the answer.
        var changed = new PlayerRecord { FriendTalks = player.FriendTalks.Where(t => ids.Contains(t.TalkId)).ToList() };
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user_friend_talks"] = PlayerViews.FriendTalks(changed);
        return ApiResult.Ok(envelope);
    }
}
