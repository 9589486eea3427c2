using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Attraction;

/// <summary>
/// Attraction plays: "api/attraction_init" issues a play id, "api/attraction_start" pays for it with a
/// ticket or a watched video, "api/attraction_finish" takes the result once. Every claim of the client is
/// checked against the play it names and cut down to what a run could make in the time since its start:
/// the rows it could reach, the score of those rows, and the coins and materials those rows can hold.
/// </summary>
public sealed class AttractionEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>Plays kept per player; an older unfinished play can no longer be started or finished.</summary>
    public const int KeptPlays = 8;

    public const string HistoryComment = "アトラクション";
    public const string NoTicketText = "アトラクションチケットが足りません。";
    public const string NoVideoText = Endpoints.FoodUseEndpoints.NoVideoText;

    public static readonly IReadOnlyList<string> MaterialFields = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];
    public static readonly IReadOnlyList<string> BunFields = ["tavoman_purple", "tavoman_yellow", "tavoman_brown"];

    private readonly AttractionPlayfield playfield = AttractionPlayfield.Shipped;

    public void Register(EndpointTable table)
    {
        table.Post("api/attraction_init", Init);
        table.Post("api/attraction_start", Start);
        table.Post("api/attraction_finish", Finish);
    }

    private ApiResult Init(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        AttractionPlayRecord? play = null;
        player = server.Players.Update(player.PlayerId, p =>
        {
            play = new AttractionPlayRecord { Id = ++p.LastAttractionPlayId, Created = request.UnixNow };
            p.AttractionPlays.Add(play);
            if (p.AttractionPlays.Count > KeptPlays) DropOldest(p, play);
        });
        return Answer(request, player, play!);
    }

    private ApiResult Start(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long playId = request.RequireLong("user_attraction_play_id");
        string ticketType = request.RequireText("ticket_type");
        long friendId = request.RequireLong("friend_id");
        if (ticketType is not ("ticket" or "ad")) throw RequestRejectedException.BadField("ticket_type");
        AttractionPlayRecord? play = null;
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Only a friend met can be chosen to run.
            if (p.Friends.All(f => f.FriendId != friendId)) throw RequestRejectedException.BadField("friend_id");
            play = OpenPlay(p, playId);
            if (play.Started) throw RequestRejectedException.BadField("user_attraction_play_id");
            if (ticketType == "ticket")
            {
                if (p.AttractionTicket <= 0) throw new RuleRefusedException(p.PlayerId, NoTicketText, "no attraction ticket is held");
                p.AttractionTicket--;
            }
            else
            {
                if (p.AttractionAdRewards <= 0) throw new RuleRefusedException(p.PlayerId, NoVideoText, "no watched video is waiting for a play");
                p.AttractionAdRewards--;
            }
            play.Started = true;
            play.StartedAtMs = request.Now.ToUnixTimeMilliseconds();
            play.TicketType = ticketType;
            play.FriendId = friendId;
        });
        return Answer(request, player, play!);
    }

    private ApiResult Finish(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long playId = request.RequireLong("user_attraction_play_id");
        long distance = Bounded(request, "distance", server.Rules.AttractionMaxDistance);
        long score = Math.Min(NonNegative(request, "score"), distance * server.Rules.AttractionMaxScorePerRow);
        long damage = request.RequireLong("damage");
        if (damage is not (0 or 1)) throw RequestRejectedException.BadField("damage");
        long coin = Optional(request, "take_coin");
        var materials = MaterialFields.Select(f => Optional(request, f)).ToArray();
        foreach (var bun in BunFields) Optional(request, bun);
        var events = new List<JsonObject>();
        player = server.Players.Update(player.PlayerId, p =>
        {
            var play = OpenPlay(p, playId);
            if (!play.Started || play.Finished) throw RequestRejectedException.BadField("user_attraction_play_id");
            // No more rows than the time since the start could reach, and no more score than those rows.
            distance = Math.Min(distance, server.Rules.AttractionReach((request.Now.ToUnixTimeMilliseconds() - play.StartedAtMs) / 1000.0));
            score = Math.Min(score, distance * server.Rules.AttractionMaxScorePerRow);
            // Paid is what the rows reached could hold, within the caps: a claim above that is cut down to it.
            var (mostCoins, mostMaterials) = playfield.MostWithin(distance);
            coin = Math.Min(coin, Math.Min(mostCoins, server.Rules.AttractionMaxCoin));
            materials = RunMaterials(materials, Math.Min(mostMaterials, server.Rules.AttractionMaxMaterial));
            play.Finished = true;
            p.AttractionPlayCount++;
            p.AttractionHiscore = Math.Max(p.AttractionHiscore, score);
            RecordInRunningRankings(p, play.FriendId, score, request.UnixNow);
            var change = new HoldingChange { Created = request.UnixNow, Comment = HistoryComment };
            server.Holdings.Coin(p, coin, change);
            server.Holdings.Materials(p, materials, change);
            Holdings.Record(p, change);
            events.AddRange(server.Challenges.AttractionPlayed(p, score, request.Now));
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["score"] = score;
        // What the run was paid, under the names of its claim.
        envelope.Datas["take_coin"] = coin;
        for (int i = 0; i < MaterialFields.Count; i++) envelope.Datas[MaterialFields[i]] = materials[i];
        // The play counts move on every run; what a clear paid comes along.
        Challenges.ChallengeTracker.AddViews(envelope.Datas, player.Challenges, request.Now);
        if (events.Count > 0)
        {
            envelope.Datas["user_toys"] = PlayerViews.Toys(player);
            envelope.Datas["user_friend_talks"] = PlayerViews.FriendTalks(player);
        }
        envelope.Datas["user_attraction_ranking"] = new RankingBoard(server.Players).View(player);
        envelope.Events.AddRange(events);
        return ApiResult.Ok(envelope);
    }

    /// <summary>Picked-up materials as paid: only the kinds the playfield places, in all no more than <paramref name="most"/> (wood first).</summary>
    private long[] RunMaterials(long[] claimed, long most)
    {
        long left = most;
        var paid = new long[claimed.Length];
        for (int i = 0; i < claimed.Length && i < server.Rules.AttractionMaterialKinds; i++)
            left -= paid[i] = Math.Min(claimed[i], left);
        return paid;
    }

    /// <summary>
    /// Makes room for a new play: the oldest play not waiting for its result goes; when every kept play is
    /// paid for and open, the oldest goes and its ticket is given back; a video that paid for it was watched
    /// and stays spent.
    /// </summary>
    private static void DropOldest(PlayerRecord p, AttractionPlayRecord added)
    {
        var oldest = p.AttractionPlays.FirstOrDefault(a => !a.Open && a != added) ?? p.AttractionPlays[0];
        if (oldest.Open && oldest.TicketType == "ticket") p.AttractionTicket++;
        p.AttractionPlays.Remove(oldest);
    }

    /// <summary>
    /// A run counts in every ranking whose period holds now: a better score replaces the entry. This server's
    /// players are ranked among themselves; their places are worked out when shown (<see cref="RankingBoard"/>).
    /// </summary>
    private void RecordInRunningRankings(PlayerRecord p, long friendId, long score, long now)
    {
        foreach (var ranking in MasterRows.Of(server.Masters, "attraction_rankings"))
        {
            if (MasterRows.Long(ranking, "ranking_start") > now || MasterRows.Long(ranking, "ranking_end") <= now) continue;
            long id = MasterRows.Long(ranking, "id");
            if (p.AttractionRankings.TryGetValue(id, out var entry) && entry.Score >= score) continue;
            p.AttractionRankings[id] = new AttractionRankingEntry { Score = score, FriendId = friendId, Rank = 1 };
        }
    }

    /// <summary>The player's own play of that id, still kept; anything else is refused.</summary>
    private static AttractionPlayRecord OpenPlay(PlayerRecord player, long playId) =>
        player.AttractionPlays.FirstOrDefault(a => a.Id == playId) ?? throw RequestRejectedException.BadField("user_attraction_play_id");

    private ApiResult Answer(ApiRequest request, PlayerRecord player, AttractionPlayRecord play)
    {
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_attraction_play"] = new JsonObject { ["id"] = play.Id, ["started"] = play.Started };
        envelope.Datas["user_attraction_ranking"] = new RankingBoard(server.Players).View(player);
        return ApiResult.Ok(envelope);
    }

    private static long NonNegative(ApiRequest request, string key) =>
        request.RequireLong(key) is var n and >= 0 ? n : throw RequestRejectedException.BadField(key);

    private static long Bounded(ApiRequest request, string key, long max) =>
        NonNegative(request, key) is var n && n <= max ? n : throw RequestRejectedException.BadField(key);

    private static long Optional(ApiRequest request, string key) => request.Body[key] is null ? 0 : NonNegative(request, key);
}
