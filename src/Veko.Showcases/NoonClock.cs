namespace Veko.Showcases;

/// <summary>A clock that runs with the system clock from noon of today's local date, so a showcase's park shows its day look.</summary>
public sealed class NoonClock : TimeProvider
{
    private readonly TimeSpan shift = DateTime.Today.AddHours(12) - DateTime.Now;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;
}
