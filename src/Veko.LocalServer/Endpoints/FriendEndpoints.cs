using System.Globalization;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The player's friends: the archive ("api/user_friend"), one friend's toy history
/// ("api/user_friend_detail"), friends seen ("api/user_friend_newable_disable") and the stay
/// extension paid in coins ("api/user_area_rest_toy_spot_friend_tension_up").
/// </summary>
public sealed class FriendEndpoints(ServerContext server) : IEndpointGroup
{
    public const int MaxIds = 100;

    public void Register(EndpointTable table)
    {
        table.Post("api/user_friend", UserFriend);
        table.Post("api/user_friend_detail", UserFriendDetail);
        table.Post("api/user_friend_newable_disable", NewableDisable);
        table.Post("api/user_area_rest_toy_spot_friend_tension_up", TensionUp);
    }

    private ApiResult UserFriend(ApiRequest request)
    {
        var player = RequirePlayer(request);
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user_friends"] = PlayerViews.Friends(player.Friends);
        return ApiResult.Ok(envelope);
    }

    // Only a friend the player has met has a history; one met but never at a toy has an empty one.
    private ApiResult UserFriendDetail(ApiRequest request)
    {
        var player = RequirePlayer(request);
        long friendId = request.RequireLong("friend_id");
        var friend = player.Friends.FirstOrDefault(f => f.FriendId == friendId) ?? throw RequestRejectedException.BadField("friend_id");
        var toys = new JsonArray(friend.ToyAppearances.Where(t => t.Value > 0).OrderBy(t => t.Key)
            .Select(t => (JsonNode)new JsonObject { ["toy_id"] = t.Key, ["total_appeared"] = t.Value }).ToArray());
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user_friends"] = PlayerViews.Friends([friend]);
        envelope.Datas["user_friend_toys"] = new JsonObject { [friendId.ToString(CultureInfo.InvariantCulture)] = toys };
        return ApiResult.Ok(envelope);
    }

    private ApiResult NewableDisable(ApiRequest request)
    {
        var player = RequirePlayer(request);
        var ids = request.RequireIds("friend_ids", MaxIds);
        if (ids.Any(id => player.Friends.All(f => f.FriendId != id)))
            throw RequestRejectedException.BadField("friend_ids");
        player = server.Players.Update(player.PlayerId, p =>
        {
            foreach (var friend in p.Friends.Where(f => ids.Contains(f.FriendId)))
                friend.Newable = false;
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user_friends"] = PlayerViews.Friends(player.Friends.Where(f => ids.Contains(f.FriendId)));
        return ApiResult.Ok(envelope);
    }

    // The client's spot and balance are claims: the friend must still stay on that very spot, and
    // before_coin must be the balance the server holds; the price is the server's. Each extension adds
    // its whole time to the stay's current end, so a second one buys as much as the first.
    private ApiResult TensionUp(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long areaId = request.RequireLong("area_id"), restNo = request.RequireLong("area_rest_no"), toyId = request.RequireLong("toy_id");
        long spotNo = request.RequireLong("toy_spot_no"), friendId = request.RequireLong("friend_id"), beforeCoin = request.RequireLong("before_coin");
        long now = request.UnixNow;
        long price = server.Rules.TensionUpCoin;
        player = server.Players.Update(player.PlayerId, p =>
        {
            var rest = p.Rests.FirstOrDefault(r => r.AreaId == areaId && r.RestNo == restNo && r.ToyId == toyId && toyId != 0)
                ?? throw RequestRejectedException.BadField("area_rest_no");
            var spot = rest.Spots.FirstOrDefault(s => s.SpotNo == spotNo) ?? throw RequestRejectedException.BadField("toy_spot_no");
            if (friendId == 0 || spot.FriendId != friendId || spot.VisibleEnd <= now)
                throw new RuleRefusedException(p.PlayerId, FriendGoneText, "the friend is not staying on that spot");
            if (beforeCoin != p.Coin) throw new RuleRefusedException(p.PlayerId, CoinChangedText, "the balance the extension was offered at is not the one held");
            if (p.Coin < price) throw new RuleRefusedException(p.PlayerId, AreaProgressEndpoints.ShortOfCoinText, "not enough coins for a stay extension");
            p.Coin -= price;
            spot.VisibleEnd += server.Rules.TensionUpMaxMinutes * 60;
            spot.TensionUp = true;
            // The spot stays taken longer: the times given are those the spots can take now.
            new Arrivals.FriendArrivals(server).Retime(p, areaId, now);
            if (price > 0)
            {
                p.History ??= new();
                p.History.Add(new HoldingChange { Created = now, Comment = TensionUpComment, Coin = -price });
            }
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_areas"] = AreaViews.UserAreas(player, now, server.Masters);
        envelope.Datas["user_friend_appear_schedules"] = Arrivals.FriendArrivals.ScheduleView(player);
        return ApiResult.Ok(envelope);
    }

    public const string TensionUpComment = "フレンズのおもてなし";
    public const string FriendGoneText = "フレンズはもうあそびにいってしまいました。";
    public const string CoinChangedText = "ハビトコインの枚数が変わりました。\nもう一度お試しください。";

    private PlayerRecord RequirePlayer(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        return player;
    }
}
