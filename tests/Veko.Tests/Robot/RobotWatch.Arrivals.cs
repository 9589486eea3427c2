using Veko.Service.API;

namespace Veko.Tests.Robot;

/// <summary>What the server says has come due against what the park asks for: a friend due on the server is asked for soon.</summary>
internal sealed partial class RobotWatch
{
    // A polling pass, the park's watchdog and the answer; as the radar's.
    public const double ArrivalSlackSeconds = RadarSlackSeconds;

    private double arrivalDueSince = double.NaN;

    /// <summary>
    /// While the park is free to ask and its area has a toy, no time of the server's arrival schedule stays due longer than
    /// the slack: the polling asks for the area, and the server's answer settles it.
    /// </summary>
    private void CheckArrivals(double now)
    {
        long serverNow = robot.World.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (robot.FaultActive || robot.AccountGone || !ParkMayAsk() || Stored.ArrivalSchedule is not { Count: > 0 } schedule || schedule.Min() > serverNow)
        {
            arrivalDueSince = double.NaN;
            return;
        }
        if (double.IsNaN(arrivalDueSince))
        {
            arrivalDueSince = now;
            Look("arrivals");
        }
        else if (now - arrivalDueSince > ArrivalSlackSeconds)
            throw robot.Fail($"a friend has been due on the server for {serverNow - schedule.Min()} s (at {schedule.Min()}) and the park, free to ask for {now - arrivalDueSince:0.0} s, "
                + $"has not asked for it (the client's timings {string.Join(",", DataCache.TavomanTimings?.Select(t => t.unixtime) ?? [])}, polling alive "
                + $"{Veko.Main.FriendAppearCheckService.isAlive}, loop {Veko.Main.FriendAppearCheckService.instance?.routinelock})");
    }
}
