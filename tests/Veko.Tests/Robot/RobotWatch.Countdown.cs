using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Tests.Robot;

/// <summary>
/// The radar's countdown held to the server's arrival schedule: while the park is free to ask, a positive countdown
/// shows the time to the schedule's next arrival, and a countdown that ends brings a friend, on a spot the server had free.
/// </summary>
internal sealed partial class RobotWatch
{
    // The countdown is a whole second behind or ahead of the server's clock as frames fall.
    public const double CountdownSlackSeconds = 2;

    // The time the radar counted down to, whose player and area, and the friends' arrivals so far then.
    private (long At, long Player, long Area, long Appeared)? countedTo;

    [GeneratedRegex(@"^あと (\d+):(\d\d)$")]
    private static partial Regex Countdown();

    /// <summary>The positive countdown the radar shows, in seconds; null when it shows none.</summary>
    private static int? ShownCountdown()
    {
        if (GameObject.Find(RadarPath) is not { activeInHierarchy: true } bar || bar.GetComponent<FriendsRadar>()?.leftTimeText?.text is not { } text) return null;
        var m = Countdown().Match(text);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 60 + int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : null;
    }

    private void CheckCountdown(double now)
    {
        if (robot.AccountGone || robot.FaultActive || robot.World.Server.Players.Find(DataCache.UserId) is not { } p)
        {
            countedTo = null;
            return;
        }
        long serverNow = robot.World.Clock.GetUtcNow().ToUnixTimeSeconds();
        long appeared = (p.Friends ?? new()).Sum(f => f.TotalAppeared);
        var schedule = p.ArrivalSchedule ?? new();
        if (countedTo is { } counted && (counted.Player != p.PlayerId || counted.Area != p.LastAccessedAreaId)) countedTo = null;
        if (countedTo is { } c && !schedule.Contains(c.At))
        {
            countedTo = null;
            // Taken off the schedule before its time, it was moved (a spot filled or freed): no countdown ended.
            // No friend came: a free spot had one to draw, or no spot that takes one was free (a time given that no spot
            // could take). A free spot whose friends all stay already is the one way a time may go by without a friend.
            if (serverNow >= c.At && appeared <= c.Appeared && (ASpotTakesAFriend(p, c.Area, serverNow) || EverySpotTaken(p, c.Area, serverNow)))
            {
                Look("countdown ends");
                throw robot.Fail($"the radar's countdown to {c.At} ended and the server took that time off its schedule, but no friend came "
                    + $"(arrivals {c.Appeared} then and now; the area's spots: {Spots(p, c.Area, serverNow)})");
            }
            if (serverNow >= c.At) Look("countdown ends");
        }
        // A friend about to be presented (a bun's) has the radar's attention, not the schedule; a time passed
        // reads 0:00, which the radar rule holds to how long it may stay.
        if (!ParkMayAsk() || requestsInFlight > 0 || GameContext.friendAppearSoonTimer > 0 || ShownCountdown() is not ({ } shown and > 0) || schedule.Count == 0) return;
        long next = schedule.Min();
        Look("countdown");
        if (Math.Abs(shown - (next - serverNow)) > CountdownSlackSeconds)
            throw robot.Fail($"the radar counts {shown} s to the next friend, the server's next arrival is in {next - serverNow} s (at {next}; its schedule "
                + $"{string.Join(",", schedule.Order())}, the client's timings {string.Join(",", DataCache.TavomanTimings?.Select(t => t.unixtime) ?? [])}, server now {serverNow}, the client's {DataCache.ServerNowTime()})");
        if (countedTo?.At != next) countedTo = (next, p.PlayerId, p.LastAccessedAreaId, appeared);
    }

    // A free spot of a placed toy with a friend to draw that does not stay in the area already.
    private bool ASpotTakesAFriend(Veko.LocalServer.State.PlayerRecord p, long area, long now)
    {
        var arrivals = new Veko.LocalServer.Arrivals.FriendArrivals(robot.World.Server.Context);
        var staying = p.Rests.Where(r => r.AreaId == area).SelectMany(r => r.Spots).Where(s => s.FriendId != 0 && s.VisibleEnd > now).Select(s => s.FriendId).ToHashSet();
        return p.Rests.Where(r => r.AreaId == area && r.ToyId != 0).Any(r => r.Spots.Any(s => (s.FriendId == 0 || s.VisibleEnd <= now)
            && arrivals.Candidates(area, r.ToyId, s.SpotNo, now).Any(f => !staying.Contains(Veko.LocalServer.State.MasterRows.Long(f, "id")))));
    }

    // Every spot of the area's placed toys that takes a friend at all has one staying (and the area has such a spot).
    private bool EverySpotTaken(Veko.LocalServer.State.PlayerRecord p, long area, long now)
    {
        var arrivals = new Veko.LocalServer.Arrivals.FriendArrivals(robot.World.Server.Context);
        var spots = p.Rests.Where(r => r.AreaId == area && r.ToyId != 0)
            .SelectMany(r => r.Spots.Where(s => arrivals.Candidates(area, r.ToyId, s.SpotNo, now).Any())).ToList();
        return spots.Count > 0 && spots.All(s => s.FriendId != 0 && s.VisibleEnd > now);
    }

    private static string Spots(Veko.LocalServer.State.PlayerRecord p, long area, long now) =>
        string.Join("; ", p.Rests.Where(r => r.AreaId == area && r.ToyId != 0).Select(r =>
            $"rest {r.RestNo} toy {r.ToyId}: " + string.Join(",", r.Spots.Select(s => s.FriendId == 0 || s.VisibleEnd <= now ? "free" : $"{s.FriendId} until {s.VisibleEnd}"))));
}
