namespace Veko.Tests.Park;

/// <summary>A server clock that runs with the system clock from a chosen local time of day.</summary>
internal sealed class ShiftedClock : TimeProvider
{
    private readonly TimeSpan shift;

    public ShiftedClock(int hour, int minute, int second = 0)
    {
        DateTime now = DateTime.Now;
        var wanted = new DateTime(now.Year, now.Month, now.Day, hour, minute, second, DateTimeKind.Local);
        shift = wanted - now;
    }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;
}
