using Engine.Hosting;

namespace Veko.Tests.Park;

/// <summary>A game clock that starts today at a chosen local time of day.</summary>
internal sealed class ShiftedClock(int hour, int minute, int second = 0)
    : VirtualClock(new DateTimeOffset(DateTime.Today.AddHours(hour).AddMinutes(minute).AddSeconds(second)))
{
}
