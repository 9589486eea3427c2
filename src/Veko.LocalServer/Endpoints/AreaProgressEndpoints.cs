/*
 * Handles three paid or moving steps that share one path: Player checks the session and the id
 * sent, the row asked for is looked up among the published master rows, a Players.Update callback
 * changes the record, and Answer builds the reply from the record that comes back. A malformed or
 * impossible request throws RequestRejectedException. A rule the player merely fails sets a
 * captured refusal text and leaves the callback before any payment, and the reply is then an Ok
 * answer with a message event. Balance, ownership and lock order are judged inside the callback,
 * on the record being changed.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer.Arrivals;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// Growing and moving the park: the change to an owned area ("api/user_area_change"), the coin unlock
/// of another area ("api/user_area_unlimit") and the removal of the next generation lock
/// ("api/user_generation_lock_unlock"). Prices come from the master tables and are paid from the
/// server's balance; a refused unlock changes nothing and says why in a message event.
/// </summary>
public sealed class AreaProgressEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>Removed locks that grant the second generation.</summary>
    public const int LocksForSecondGeneration = 8;
    /// <summary>An area outside the unlock sequence: owning it does not raise the price.</summary>
    public const long AreaOutsideSequence = 51;
    public const string ShortOfCoinText = "ハビトコインが足りません";
    public const string NotUnlockableText = "まだ解除できません";
    /// <summary>
    /// Stored in the player's History with the coins paid, so a new wording leaves entries already
    /// stored as they are.
    /// </summary>
    public const string AreaUnlockComment = "エリアの復旧";
    public const string LockUnlockComment = "ハビトリーの復元";

    public void Register(EndpointTable table)
    {
        table.Post("api/user_area_change", AreaChange);
        table.Post("api/user_area_unlimit", AreaUnlimit);
        table.Post("api/user_generation_lock_unlock", LockUnlock);
    }

    private ApiResult AreaChange(ApiRequest request)
    {
        var player = Player(request);
        long areaId = request.RequireLong("area_id");
        if (PublishedArea(areaId, request.Now) is null || !AreaOwnership.Owns(player, areaId))
            throw RequestRejectedException.BadField("area_id");
        player = server.Players.Update(player.PlayerId, p =>
        {
            // The area left stays owned.
            p.Areas ??= new();
            // Must run before the next line overwrites LastAccessedAreaId, or an area recorded
            // only there would be lost from the record.
            if (!p.Areas.Contains(p.LastAccessedAreaId)) p.Areas.Add(p.LastAccessedAreaId);
            p.LastAccessedAreaId = areaId;
        });
        return Answer(request, player, []);
    }

    private ApiResult AreaUnlimit(ApiRequest request)
    {
        var player = Player(request);
        long areaId = request.RequireLong("area_id");
        var area = PublishedArea(areaId, request.Now);
        // An area of a generation not yet gained is rejected as a bad field, not answered with a
        // refusal text.
        if (area is null || !OwnsGeneration(player, ChallengeTracker.Long(area, "generation_id")))
            throw RequestRejectedException.BadField("area_id");
        string? refusal = null;
        player = server.Players.Update(player.PlayerId, p =>
        {
            // Checked on the record being changed, so a repeated request finds the area owned and
            // is refused instead of paying twice.
            if (AreaOwnership.Owns(p, areaId)) { refusal = NotUnlockableText; return; }
            // Taken before the area is added, since the price depends on the number of areas
            // owned.
            long cost = NextAreaCost(p);
            if (p.Coin < cost) { refusal = ShortOfCoinText; return; }
            p.Coin -= cost;
            (p.Areas ??= new()).Add(areaId);
            Spend(p, request, cost, AreaUnlockComment);
            // The returned clears are not put in this answer; the flag says so, and waiting clears
            // are collected by the next "api/user_area".
            server.Challenges.RestsUsable(p, areaId, new FriendArrivals(server).UsableRests(p, areaId), request.Now, inAreaAnswer: false);
        });
        return Answer(request, player, [], refusal);
    }

    private ApiResult LockUnlock(ApiRequest request)
    {
        var player = Player(request);
        long lockId = request.RequireLong("generation_lock_id");
        if (server.Challenges.PublishedRow("generation_locks", lockId, request.Now) is null)
            throw RequestRejectedException.BadField("generation_lock_id");
        string? refusal = null;
        var events = new List<JsonObject>();
        player = server.Players.Update(player.PlayerId, p =>
        {
            p.RemovedLocks ??= new();
            // Only the first lock still in place, once its time has come.
            var next = server.Challenges.PublishedRows("generation_locks", request.Now)
                .FirstOrDefault(r => !p.RemovedLocks.Contains(ChallengeTracker.Long(r, "id")));
            // Covers three cases: no lock left, another lock's turn, or too early. With locks 1,
            // 2, 3 in table order and 1 removed, only 2 passes; asking for 3, or for 1 again, is
            // refused without payment. While lock 2's time has not come, it holds back 3 as well.
            if (next is null || ChallengeTracker.Long(next, "id") != lockId || ChallengeTracker.Long(next, "unlock_start") > request.UnixNow)
            {
                refusal = NotUnlockableText;
                return;
            }
            // A negative count is raised to 0, because subtracting it would add coins.
            long cost = Math.Max(0, ChallengeTracker.Long(next, "use_inventory_count"));
            if (p.Coin < cost) { refusal = ShortOfCoinText; return; }
            p.Coin -= cost;
            p.RemovedLocks.Add(lockId);
            // Set before GenerationUnlocked runs, so the tracker is handed a record that already
            // shows the new generation. With 7 locks removed before, this one makes 8 and sets the
            // flag.
            if (p.RemovedLocks.Count >= LocksForSecondGeneration) p.Generation2nd = true;
            Spend(p, request, cost, LockUnlockComment);
            events.AddRange(server.Challenges.GenerationUnlocked(p, lockId, request.Now));
        });
        return Answer(request, player, events, refusal);
    }

    /// <summary>
    /// The price of the next area unlock: the "area_unlimits" row numbered one past the areas owned
    /// (area 51 lies outside the count); nothing when the table has no such row.
    /// </summary>
    public long NextAreaCost(PlayerRecord p)
    {
        var owned = AreaOwnership.Owned(p);
        // Owning areas 1 and 2 gives row 3; owning 1, 2 and 51 gives 3 + 1 - 1, again row 3.
        long n = owned.Count + 1 - (owned.Contains(AreaOutsideSequence) ? 1 : 0);
        var row = Rows("area_unlimits").FirstOrDefault(r => ChallengeTracker.Long(r, "no") == n);
        return row is null ? 0 : Math.Max(0, ChallengeTracker.Long(row, "unlimit_coin"));
    }

    private PlayerRecord Player(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId) throw RequestRejectedException.BadField("playerid");
        return player;
    }

    /// <summary>
    /// Any generation other than these two counts as not owned.
    /// </summary>
    private static bool OwnsGeneration(PlayerRecord p, long generation) =>
        generation == GenerationViews.BaseGeneration || (generation == GenerationViews.SecondGeneration && p.Generation2nd);

    /// <summary>
    /// Only writes the history entry; the caller has already taken the coins. A free unlock leaves
    /// no entry.
    /// </summary>
    private static void Spend(PlayerRecord p, ApiRequest request, long cost, string comment)
    {
        if (cost == 0) return;
        (p.History ??= new()).Add(new HoldingChange { Created = request.UnixNow, Comment = comment, Coin = -cost });
    }

    private JsonObject? PublishedArea(long areaId, DateTimeOffset now) => server.Challenges.PublishedRow("areas", areaId, now);

    /// <summary>
    /// A missing table reads as empty and elements that are not objects are skipped; no publication
    /// time is checked here.
    /// </summary>
    private IEnumerable<JsonObject> Rows(string table) => (server.Masters[table] as JsonArray ?? []).OfType<JsonObject>();

    private ApiResult Answer(ApiRequest request, PlayerRecord player, List<JsonObject> events, string? refusal = null)
    {
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_areas"] = AreaViews.UserAreas(player, request.UnixNow, server.Masters);
        GenerationViews.Add(envelope.Datas, player, server.Masters);
        ChallengeTracker.AddViews(envelope.Datas, player.Challenges, request.Now);
        // Toys and conversations are sent only when events came, as cleared challenges may have
        // paid them.
        if (events.Count > 0)
        {
            envelope.Datas["user_toys"] = PlayerViews.Toys(player);
            envelope.Datas["user_friend_talks"] = PlayerViews.FriendTalks(player);
        }
        envelope.Events.AddRange(events);
        if (refusal is not null) envelope.AddEvent("message", refusal);
        return ApiResult.Ok(envelope);
    }
}
