using System.Text.Json.Nodes;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.State;
using static Veko.LocalServer.State.MasterRows;

namespace Veko.LocalServer.Arrivals;

/// <summary>
/// Who comes to a player's area, decided when the area is asked for past a due time of the schedule:
/// for each due time one published friend of the area's generation whose face fits a free spot of a placed toy, drawn under the
/// rules' seed from the player, the area and the number of arrivals so far, so the same seed gives the same arrivals. A
/// visit pays coins and experience; a friend can level up, the habitory too; friends whose stay ended
/// leave a little behind and do not come again in the same answer. Each outcome is one entry of the answer's "events.start".
/// One instance settles one answer.
/// </summary>
public sealed class FriendArrivals(ServerContext server)
{
    public const string AppearEvent = "friend-appear", AppearFirstEvent = "friend-appear-first";
    public const string TakeRewardEvent = "friend-take-exp", FriendLevelupEvent = "friend-levelup";
    public const string HabitoryLevelupEvent = "habitory-levelup", GoingAwayEvent = "going-away-friend";
    public const string RestUnlimitEvent = "area-rest-unlimit", MotionExtendAppearFirstEvent = "friend-motion-extend-appear-first";
    public const long ExtendedMotionKind = 100;
    public const string VisitComment = "フレンズの来園", GoingAwayComment = "フレンズのおみやげ";

    private ServerRules Rules => server.Rules;

    // Friends whose stay ended with this answer: the answer tells them gone, so none of them comes back with it.
    private readonly HashSet<long> wentAway = new();

    public static JsonArray ScheduleView(PlayerRecord p) => new((p.ArrivalSchedule ?? new()).Select(t => (JsonNode)JsonValue.Create(t)).ToArray());

    /// <summary>
    /// Settles the area at <paramref name="now"/>; true when a due time was handled (the answer then carries the events, even none).
    /// With <paramref name="meetStaying"/> a friend found staying that the player never met (one the new player's park starts with)
    /// arrives on its spot first, so it is met as any friend is.
    /// </summary>
    public bool Settle(PlayerRecord p, long areaId, long now, List<JsonObject> events, bool meetStaying = false)
    {
        GoAway(p, areaId, now, events);
        if (meetStaying) MeetStaying(p, areaId, now, events);
        Retime(p, areaId, now);
        var schedule = p.ArrivalSchedule ??= new();
        var due = schedule.Where(t => t <= now).ToList();
        if (due.Count == 0) return events.Count > 0;
        schedule.RemoveAll(t => t <= now);
        // A time only a friend gone with this answer could take stays due: that friend comes with the next answer.
        foreach (long t in due)
            if (!Arrive(p, areaId, now, events) && ALeaverFits(p, areaId, now)) schedule.Add(t);
        return true;
    }

    // Whether a free spot of the area's toys could take one of the friends whose stay ended with this answer.
    private bool ALeaverFits(PlayerRecord p, long areaId, long now)
    {
        if (wentAway.Count == 0) return false;
        var staying = p.Rests.Where(r => r.AreaId == areaId).SelectMany(r => r.Spots).Where(s => s.FriendId != 0).Select(s => s.FriendId).ToHashSet();
        return p.Rests.Where(r => r.AreaId == areaId && r.ToyId != 0)
            .SelectMany(r => r.Spots.Where(s => s.FriendId == 0).Select(s => Candidates(areaId, r.ToyId, s.SpotNo, now)))
            .Any(friends => friends.Any(f => wentAway.Contains(Long(f, "id")) && !staying.Contains(Long(f, "id"))));
    }

    /// <summary>
    /// Puts each time of the schedule where a spot of the area can take its friend: a time that would come while
    /// every spot is taken waits for the first stay to end (the friend it brings then stays its time on that spot),
    /// and one that would have to wait past the buns' last time is dropped, as the buns' call is over by then; with
    /// no spot that can take a friend at all none is left. The times the answers give, which the park's radar counts
    /// down to, are so the times friends come. The first-run tutorial's one time is its own and stays.
    /// </summary>
    public void Retime(PlayerRecord p, long areaId, long now)
    {
        var schedule = p.ArrivalSchedule;
        if (schedule is not { Count: > 0 } || QuickAppear.TutorialOpen(p)) return;
        long last = schedule.Max();
        var freeAt = new PriorityQueue<long, long>();
        foreach (var rest in p.Rests.Where(r => r.AreaId == areaId && r.ToyId != 0))
            foreach (var spot in rest.Spots.Where(s => Candidates(areaId, rest.ToyId, s.SpotNo, now).Any()))
            {
                long at = spot.FriendId == 0 || spot.VisibleEnd <= now ? 0 : spot.VisibleEnd;
                freeAt.Enqueue(at, at);
            }
        var timed = new List<long>(schedule.Count);
        foreach (long t in schedule.OrderBy(t => t))
        {
            if (freeAt.Count == 0) break;
            long at = Math.Max(t, freeAt.Peek());
            if (at > last) continue;
            freeAt.Dequeue();
            timed.Add(at);
            freeAt.Enqueue(at + Rules.FriendStaySeconds, at + Rules.FriendStaySeconds);
        }
        schedule.Clear();
        schedule.AddRange(timed);
    }

    private void GoAway(PlayerRecord p, long areaId, long now, List<JsonObject> events)
    {
        var gone = new List<long>();
        foreach (var spot in p.Rests.Where(r => r.AreaId == areaId).SelectMany(r => r.Spots))
        {
            if (spot.FriendId == 0 || spot.VisibleEnd > now) continue;
            gone.Add(spot.FriendId);
            wentAway.Add(spot.FriendId);
            spot.FriendId = 0;
            spot.VisibleEnd = 0;
            spot.MotionKind = 1;
            spot.MotionExtendId = 0;
        }
        if (gone.Count == 0) return;
        var change = new HoldingChange { Created = now, Comment = GoingAwayComment };
        long coin = server.Holdings.Coin(p, Rules.GoingAwayCoin * gone.Count, change);
        Holdings.Record(p, change);
        events.Add(new JsonObject
        {
            ["event"] = GoingAwayEvent,
            ["friend_ids"] = new JsonArray(gone.Select(id => (JsonNode)JsonValue.Create(id)).ToArray()),
            ["take_coin"] = coin,
            ["take_pkpk"] = 0,
        });
    }

    private void MeetStaying(PlayerRecord p, long areaId, long now, List<JsonObject> events)
    {
        var met = (p.Friends ?? new()).Select(f => f.FriendId).ToHashSet();
        var friends = Of(server.Masters, "friends").ToList();
        var unmet = p.Rests.Where(r => r.AreaId == areaId && r.ToyId != 0).OrderBy(r => r.RestNo)
            .SelectMany(r => r.Spots.OrderBy(s => s.SpotNo).Select(s => (Place: r, Spot: s)))
            .Where(x => x.Spot.FriendId != 0 && x.Spot.VisibleEnd > now && !met.Contains(x.Spot.FriendId)).ToList();
        foreach (var (rest, spot) in unmet)
        {
            if (friends.FirstOrDefault(f => Long(f, "id") == spot.FriendId) is not { } friendRow) continue;
            var random = new Random(ServerRules.Mix(Rules.ArrivalSeed, p.PlayerId, areaId, (p.Friends ?? new()).Sum(f => f.TotalAppeared)));
            // It stays as long as it was going to.
            Land(p, areaId, rest, spot, friendRow, random, now, events, stayUntil: spot.VisibleEnd);
        }
    }

    /// <summary>Friends arrive now on every free spot of the area's placed toys, each drawn as a due arrival draws.</summary>
    public void ArriveAtOnce(PlayerRecord p, long areaId, long now, List<JsonObject> events)
    {
        int spots = p.Rests.Where(r => r.AreaId == areaId && r.ToyId != 0).Sum(r => r.Spots.Count);
        for (int i = 0; i < spots && Arrive(p, areaId, now, events); i++) { }
    }

    /// <summary>One arrival on a free spot; false when no free spot has a friend to draw.</summary>
    private bool Arrive(PlayerRecord p, long areaId, long now, List<JsonObject> events)
    {
        // The player's n-th arrival under one seed always draws the same, whenever it falls due.
        var random = new Random(ServerRules.Mix(Rules.ArrivalSeed, p.PlayerId, areaId, (p.Friends ?? new()).Sum(f => f.TotalAppeared)));
        var staying = p.Rests.Where(r => r.AreaId == areaId).SelectMany(r => r.Spots).Where(s => s.FriendId != 0).Select(s => s.FriendId).ToHashSet();
        staying.UnionWith(wentAway);
        var free = p.Rests.Where(r => r.AreaId == areaId && r.ToyId != 0).OrderBy(r => r.RestNo)
            .SelectMany(r => r.Spots.Where(s => s.FriendId == 0).OrderBy(s => s.SpotNo).Select(s => (Place: r, Spot: s)))
            .Select(x => (Place: x.Place, Spot: x.Spot, Friends: Candidates(areaId, x.Place.ToyId, x.Spot.SpotNo, now).Where(f => !staying.Contains(Long(f, "id"))).ToList()))
            .Where(x => x.Friends.Count > 0).ToList();
        if (free.Count == 0) return false;
        var (rest, spot, friends) = free[random.Next(free.Count)];
        Land(p, areaId, rest, spot, friends[random.Next(friends.Count)], random, now, events);
        return true;
    }

    /// <summary>
    /// The first-run tutorial's own first friend: it arrives on the spot where it already stays, else on the first free
    /// spot of a placed toy (rest order, then spot order), with the rewards of any visit; false when no spot takes it.
    /// The challenges it clears wait for a later area answer, as the tutorial shows none.
    /// </summary>
    public bool ArriveFirstFriend(PlayerRecord p, long areaId, long friendId, long now, List<JsonObject> events)
    {
        var friendRow = Of(server.Masters, "friends").FirstOrDefault(f => Long(f, "id") == friendId);
        var places = p.Rests.Where(r => r.AreaId == areaId && r.ToyId != 0).OrderBy(r => r.RestNo)
            .SelectMany(r => r.Spots.OrderBy(s => s.SpotNo).Select(s => (Place: r, Spot: s))).ToList();
        var place = places.FirstOrDefault(x => x.Spot.FriendId == friendId && x.Spot.VisibleEnd > now);
        if (place.Spot is null) place = places.FirstOrDefault(x => x.Spot.FriendId == 0 || x.Spot.VisibleEnd <= now);
        if (friendRow is null || place.Spot is null) return false;
        var random = new Random(ServerRules.Mix(Rules.ArrivalSeed, p.PlayerId, areaId, (p.Friends ?? new()).Sum(f => f.TotalAppeared)));
        Land(p, areaId, place.Place, place.Spot, friendRow, random, now, events, inTutorial: true);
        return true;
    }

    private void Land(PlayerRecord p, long areaId, PlayerRest rest, PlayerSpot spot, JsonObject friendRow, Random random, long now, List<JsonObject> events,
        bool inTutorial = false, long stayUntil = 0)
    {
        long friendId = Long(friendRow, "id");
        var spotRow = Of(server.Masters, "toy_spots").First(r => Long(r, "toy_id") == rest.ToyId && Long(r, "toy_spot_no") == spot.SpotNo);
        bool left = Bool(spotRow, "motion_direction_left"), right = Bool(spotRow, "motion_direction_right");
        spot.FriendId = friendId;
        spot.FacesRight = right && (!left || random.Next(2) == 1);
        spot.VisibleEnd = Math.Max(stayUntil, now + Rules.FriendStaySeconds);

        var friend = (p.Friends ??= new()).FirstOrDefault(f => f.FriendId == friendId);
        bool first = friend is null;
        if (friend is null) p.Friends.Add(friend = new PlayerFriend { FriendId = friendId });
        // A visit (not the tutorial's, nor one already staying) may show one of the friend's extended motions;
        // drawn apart from the arrival's own draws, so who comes where stays the same under a seed.
        (spot.MotionKind, spot.MotionExtendId) = inTutorial || stayUntil > 0 ? (1L, 0L) : Motion(p, areaId, friendId, friend);
        friend.TotalAppeared++;
        friend.ToyAppearances[rest.ToyId] = friend.ToyAppearances.GetValueOrDefault(rest.ToyId) + 1;
        var change = new HoldingChange { Created = now, Comment = VisitComment };
        long coin = server.Holdings.Coin(p, Rules.ArrivalCoinPerTakeNo * Math.Max(1, Long(friendRow, "friend_appear_take_no")), change);
        long wood = server.Holdings.Material(p, 0, random.Next(3), change);

        var taps = new JsonArray
        {
            new JsonObject
            {
                ["event"] = TakeRewardEvent, ["take_exp"] = Rules.FriendAppearTakeFriendExp, ["take_coin"] = coin, ["take_wood"] = wood,
            },
        };
        long beforeLevel = friend.Level;
        friend.Exp += Rules.FriendAppearTakeFriendExp;
        friend.Level = LevelOf("friend_levelups", friend.Exp);
        if (friend.Level > beforeLevel)
        {
            server.Holdings.PkpkFree(p, Rules.FriendLevelupTakePkpk, change);
            taps.Add(new JsonObject
            {
                ["event"] = FriendLevelupEvent, ["friend_id"] = friendId, ["before_level"] = beforeLevel, ["after_level"] = friend.Level,
                ["take_pkpk"] = Rules.FriendLevelupTakePkpk,
            });
        }
        events.Add(new JsonObject
        {
            ["event"] = AppearEvent, ["area_id"] = areaId, ["area_rest_no"] = rest.RestNo, ["toy_id"] = rest.ToyId, ["toy_spot_no"] = spot.SpotNo,
            ["friend_id"] = friendId, ["friend_motion_kind_id"] = spot.MotionKind, ["friend_motion_extend_id"] = spot.MotionExtendId,
            ["friend_motion_direction"] = spot.FacesRight ? "right" : "left", ["visible_end_last_sec"] = spot.VisibleEnd - now,
            ["tap-events"] = taps,
        });
        if (first)
        {
            server.Holdings.PkpkFree(p, Rules.FriendAppearFirstTakePkpk, change);
            events.Add(new JsonObject { ["event"] = AppearFirstEvent, ["friend_id"] = friendId });
        }
        if (spot.MotionExtendId != 0 && !friend.MotionExtendIds.Contains(spot.MotionExtendId))
        {
            friend.MotionExtendIds.Add(spot.MotionExtendId);
            server.Holdings.PkpkFree(p, Rules.FriendMotionAppearFirstTakePkpk, change);
            events.Add(new JsonObject { ["event"] = MotionExtendAppearFirstEvent, ["friend_id"] = friendId, ["friend_motion_extend_id"] = spot.MotionExtendId });
        }

        long habitoryBefore = p.Level;
        p.Exp += Rules.FriendAppearTakeUserExp;
        p.Level = Math.Max(p.Level, LevelOf("player_levelups", p.Exp));
        if (p.Level > habitoryBefore)
        {
            server.Holdings.Coin(p, Rules.HabitoryLevelupTakeCoin, change);
            server.Holdings.PkpkFree(p, Rules.HabitoryLevelupTakePkpk, change);
            events.Add(new JsonObject { ["event"] = HabitoryLevelupEvent, ["before_level"] = habitoryBefore, ["after_level"] = p.Level });
        }
        Holdings.Record(p, change);

        // The visit may make another rest of the area usable, and counts for the challenges.
        long appeared = (p.AreaAppearances ??= new()).GetValueOrDefault(areaId) + 1;
        p.AreaAppearances[areaId] = appeared;
        foreach (var row in Of(server.Masters, "area_rests").Where(r => Long(r, "area_id") == areaId && !FirstUsable(r)))
            if (Long(row, "unlimit_friend_appeared") == appeared)
                events.Add(new JsonObject { ["event"] = RestUnlimitEvent, ["area_id"] = areaId, ["rest_no"] = Long(row, "rest_no") });
        if (first) GainTalks(p, now);
        events.AddRange(server.Challenges.FriendMet(p, friendId, friend.Level, DateTimeOffset.FromUnixTimeSeconds(now), inTutorial));
        var staying = p.Rests.Where(r => r.AreaId == areaId).SelectMany(r => r.Spots)
            .Where(s => s.FriendId != 0 && s.VisibleEnd > now).Select(s => s.FriendId).ToHashSet();
        events.AddRange(server.Challenges.FriendsTogether(p, areaId, staying, DateTimeOffset.FromUnixTimeSeconds(now), inTutorial));
    }

    /// <summary>The motion a visit shows: now and then one of the friend's extended motions, else the plain one.</summary>
    private (long Kind, long ExtendId) Motion(PlayerRecord p, long areaId, long friendId, PlayerFriend friend)
    {
        var motions = Of(server.Masters, "friend_motion_extends").Where(m => Long(m, "friend_id") == friendId).Select(m => Long(m, "id")).OrderBy(id => id).ToList();
        if (motions.Count == 0) return (1, 0);
        var random = new Random(ServerRules.Mix(Rules.ArrivalSeed, p.PlayerId, areaId, friend.TotalAppeared, ExtendedMotionKind));
        if (random.Next(100) >= Rules.FriendMotionExtendPercent) return (1, 0);
        return (ExtendedMotionKind, motions[random.Next(motions.Count)]);
    }

    // A published conversation is gained once the player has met every friend its rows name.
    private void GainTalks(PlayerRecord p, long now)
    {
        var met = p.Friends.Select(f => f.FriendId).ToHashSet();
        var links = Of(server.Masters, "friend_talk_friends").ToList();
        foreach (var talk in Of(server.Masters, "friend_talks").Where(t => Bool(t, "publish") && Long(t, "publish_start") <= now))
        {
            var friends = links.Where(l => Long(l, "friend_talk_id") == Long(talk, "id")).Select(l => Long(l, "friend_id")).ToList();
            if (friends.Count > 0 && friends.All(met.Contains)) server.Holdings.FriendTalk(p, Long(talk, "id"), now);
        }
    }

    /// <summary>
    /// The rests of the area usable now: those usable from the start, and those whose count of friends
    /// that came to the area is reached.
    /// </summary>
    public long UsableRests(PlayerRecord p, long areaId)
    {
        long appeared = (p.AreaAppearances ?? new()).GetValueOrDefault(areaId);
        return Of(server.Masters, "area_rests").Count(r => Long(r, "area_id") == areaId
            && (FirstUsable(r) || Long(r, "unlimit_friend_appeared") <= appeared));
    }

    private static bool FirstUsable(JsonObject rest) =>
        rest["first_limitable"] is JsonValue v && ((v.TryGetValue(out string? s) && s == "1") || Long(rest, "first_limitable") == 1);

    /// <summary>
    /// Published friends of the area's generation with a face the spot allows: the friends archive and the
    /// attraction list friends by generation tab, so a friend met in an area is one its generation's tab shows.
    /// </summary>
    public IEnumerable<JsonObject> Candidates(long areaId, long toyId, long spotNo, long now)
    {
        long generation = Of(server.Masters, "areas").Where(a => Long(a, "id") == areaId).Select(a => Long(a, "generation_id")).FirstOrDefault();
        var kinds = Of(server.Masters, "toy_spot_friend_face_kinds").Where(r => Long(r, "toy_id") == toyId && Long(r, "toy_spot_no") == spotNo)
            .Select(r => Long(r, "friend_face_kind_id")).ToHashSet();
        var fitting = Of(server.Masters, "friend_faces").Where(r => kinds.Contains(Long(r, "friend_face_kind_id"))).Select(r => Long(r, "friend_id")).ToHashSet();
        return Of(server.Masters, "friends")
            .Where(f => Bool(f, "publish") && Long(f, "publish_start") <= now && Long(f, "generation_id") == generation && fitting.Contains(Long(f, "id")))
            .OrderBy(f => Long(f, "id"));
    }

    private long LevelOf(string table, long totalExp) =>
        Of(server.Masters, table).Where(r => Long(r, "total_exp") <= totalExp).Select(r => Long(r, "level")).DefaultIfEmpty(1).Max();
}
