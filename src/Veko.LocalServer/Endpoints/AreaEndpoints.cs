using System.Text.Json.Nodes;
using Veko.LocalServer.Arrivals;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// The player's areas: an area's state ("api/user_area", which also settles the friends due to come and
/// those whose stay ended, answered in "events.start", and places the area's sparkles) and toys put on or taken off rests ("api/user_toy_put").
/// </summary>
public sealed class AreaEndpoints(ServerContext server) : IEndpointGroup
{
    public void Register(EndpointTable table)
    {
        table.Post("api/user_area", UserArea);
        table.Post("api/user_toy_put", UserToyPut);
    }

    private ApiResult UserArea(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long areaId = request.RequireLong("area_id");
        if (!AreaExists(areaId) || !AreaOwnership.Owns(player, areaId)) throw RequestRejectedException.BadField("area_id");
        var (forced, kind) = QuickAppear.Check(request, player, server.DevelopTools);
        if (forced is { } id && !Rows("friends").Any(r => Long(r, "id") == id)) throw RequestRejectedException.BadField("friend_id");
        var events = new List<JsonObject>();
        bool settled = false;
        player = server.Players.Update(player.PlayerId, p =>
        {
            EnsureRests(p, areaId);
            // The tutorial's forced friend is the only arrival of its bun: that bun's timings are settled with it,
            // so none falls due unseen while the tutorial goes on.
            if (kind == QuickAppear.Kind.Tutorial) p.ArrivalSchedule?.Clear();
            var arrivals = new FriendArrivals(server);
            // Once the tutorial is over, a friend staying unmet is met with this answer; the tutorial's answer shows only its own friend.
            settled = arrivals.Settle(p, areaId, request.UnixNow, events, meetStaying: kind != QuickAppear.Kind.Tutorial && !QuickAppear.TutorialUnfinished(p));
            new SparkleEndpoints(server).Place(p, areaId, request.UnixNow);
            if (forced is { } friendId)
            {
                if (kind == QuickAppear.Kind.Tutorial)
                {
                    // Checked again on the record being changed: of asks at once, only one finds the tutorial open.
                    if (!QuickAppear.TutorialOpen(p)) throw QuickAppear.ArrivalGiven(p);
                    // Asked once: whether or not a spot took the friend, the tutorial's arrival is spent.
                    p.TutorialArrivalGiven = true;
                    settled |= arrivals.ArriveFirstFriend(p, areaId, friendId, request.UnixNow, events);
                }
                else if (QuickAppear.Arrive(p, areaId, friendId, request.UnixNow) is { } arrival)
                {
                    events.Add(arrival);
                    settled = true;
                }
            }
            else if (kind == QuickAppear.Kind.Develop)
            {
                // Settled even when no spot was free: the answer says so with its empty events.
                arrivals.ArriveAtOnce(p, areaId, request.UnixNow, events);
                settled = true;
            }
            // Clears of this visit and those that waited since an action elsewhere come with this answer; the
            // tutorial's answer shows none, so they wait for the next one.
            bool tutorial = kind == QuickAppear.Kind.Tutorial;
            var clears = server.Challenges.RestsUsable(p, areaId, arrivals.UsableRests(p, areaId), request.Now, inAreaAnswer: true, inTutorial: tutorial);
            if (!tutorial) clears.AddRange(server.Challenges.TakeAreaPending(p, request.Now));
            events.AddRange(clears);
            settled |= clears.Count > 0;
        });
        return ApiResult.Ok(Answer(player, request, settled ? events : null));
    }

    public const string ToyNotHeldText = "そのあそびどうぐは持っていません";

    // A toy goes on one rest only: put on another rest, it leaves the one it stood on. Only a published
    // toy the player holds is put; a new player holds the toy its park starts with.
    private ApiResult UserToyPut(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long areaId = request.RequireLong("area_id"), restNo = request.RequireLong("area_rest_no"), toyId = request.RequireLong("toy_id");
        if (!AreaExists(areaId) || !AreaOwnership.Owns(player, areaId)) throw RequestRejectedException.BadField("area_id");
        if (toyId != 0 && !Rows("toys").Any(r => Long(r, "id") == toyId && GachaEndpoints.IsPublished(r, request.UnixNow)))
            throw RequestRejectedException.BadField("toy_id");
        player = server.Players.Update(player.PlayerId, p =>
        {
            EnsureRests(p, areaId);
            var rest = p.Rests.FirstOrDefault(r => r.AreaId == areaId && r.RestNo == restNo) ?? throw RequestRejectedException.BadField("area_rest_no");
            if (toyId != 0 && p.Toys.GetValueOrDefault(toyId) < 1)
                throw new RuleRefusedException(p.PlayerId, ToyNotHeldText, $"toy {toyId} is not held");
            if (toyId != 0)
                foreach (var other in p.Rests.Where(r => r.ToyId == toyId && r != rest))
                {
                    other.ToyId = 0;
                    other.Spots.Clear();
                }
            rest.ToyId = toyId;
            rest.Spots = SpotNumbers(toyId).Select(n => new PlayerSpot { SpotNo = n }).ToList();
            // Spots came or went: the times given are those the spots can take now.
            new FriendArrivals(server).Retime(p, areaId, request.UnixNow);
        });
        return ApiResult.Ok(Answer(player, request));
    }

    /// <summary>The player, its areas and schedule; with <paramref name="events"/> the answer carries "events.start", even when empty.</summary>
    private ResponseEnvelope Answer(PlayerRecord player, ApiRequest request, List<JsonObject>? events = null)
    {
        long now = request.UnixNow;
        var envelope = new ResponseEnvelope { AlwaysListEvents = events is not null };
        envelope.Datas["server_unixtime"] = now;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_areas"] = AreaViews.UserAreas(player, now, server.Masters);
        envelope.Datas["user_friend_appear_schedules"] = FriendArrivals.ScheduleView(player);
        envelope.Datas["user_kirakira"] = SparkleEndpoints.View(player);
        // Friends met or grown by the arrivals settled here.
        if (events is { Count: > 0 })
        {
            envelope.Datas["user_friends"] = PlayerViews.Friends(player.Friends);
            // What cleared challenges paid: toys, conversations and the challenge lists.
            envelope.Datas["user_toys"] = PlayerViews.Toys(player);
            envelope.Datas["user_friend_talks"] = PlayerViews.FriendTalks(player);
            ChallengeTracker.AddViews(envelope.Datas, player.Challenges, request.Now);
        }
        if (events is not null) envelope.Events.AddRange(events);
        return envelope;
    }

    /// <summary>Gives the player the area's rests of the master table when it has none yet.</summary>
    private void EnsureRests(PlayerRecord p, long areaId)
    {
        if (p.Rests.Any(r => r.AreaId == areaId)) return;
        foreach (var row in Rows("area_rests").Where(r => Long(r, "area_id") == areaId).OrderBy(r => Long(r, "rest_no")))
            p.Rests.Add(new PlayerRest { AreaId = areaId, RestNo = Long(row, "rest_no") });
    }

    private IEnumerable<long> SpotNumbers(long toyId) =>
        toyId == 0 ? [] : Rows("toy_spots").Where(r => Long(r, "toy_id") == toyId).Select(r => Long(r, "toy_spot_no")).Order().ToList();

    private bool AreaExists(long areaId) => Rows("areas").Any(r => Long(r, "id") == areaId);

    private IEnumerable<JsonObject> Rows(string table) => MasterRows.Of(server.Masters, table);

    private static long Long(JsonObject row, string key) => MasterRows.Long(row, key);
}
