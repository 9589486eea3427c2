using Engine;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Main;

/// <summary>Shows on the park's radars how close the next bun timing is; only displays, the polling acts on it.</summary>
public sealed class FriendsRadarController : Behaviour
{
    public const int DrawEveryFrames = 6;
    /// <summary>The radars fill over the last five minutes before a timing.</summary>
    public const float FillSeconds = 300f;

    public FriendsRadar? blueRadar;
    public FriendsRadarCircle? blueRadar2;

    /// <summary>The reading of the earliest timing at <paramref name="now"/> (unix seconds); null without any timing.</summary>
    public static (float Progress, int LeftSeconds)? Reading(IReadOnlyList<TavomanTiming>? timings, long now)
    {
        if (timings is not { Count: > 0 }) return null;
        // The first of the earliest, whatever the order in the cache.
        long next = timings.OrderBy(t => t.unixtime).First().unixtime;
        return ((now - next + FillSeconds) / FillSeconds, unchecked((int)(next - now)));
    }

    protected override void Update()
    {
        if (Time.frameCount % DrawEveryFrames == 0) DrawAll();
    }

    public void DrawAll()
    {
        var reading = Reading(DataCache.TavomanTimings, DataCache.ServerNowTime());
        if (blueRadar) DrawRadar(blueRadar!, reading);
        if (blueRadar2) DrawRadar(blueRadar2!, reading);
    }

    private static void DrawRadar(IFriendsRadar radar, (float Progress, int LeftSeconds)? reading)
    {
        if (reading is not { } r)
        {
            radar.ChangeDisabled();
            return;
        }
        radar.ChangeEnabled();
        radar.Draw(r.Progress, r.LeftSeconds);
    }
}
