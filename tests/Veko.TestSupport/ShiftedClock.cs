using Engine.Hosting;

namespace Veko.TestSupport;

/// <summary>A game clock that starts today at a chosen local time of day.</summary>
public sealed class ShiftedClock(int hour, int minute, int second = 0)
    : VirtualClock(new DateTimeOffset(DateTime.Today.AddHours(hour).AddMinutes(minute).AddSeconds(second)))
{
}
