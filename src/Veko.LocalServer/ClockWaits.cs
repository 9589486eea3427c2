using Microsoft.AspNetCore.Http;

namespace Veko.LocalServer;

/// <summary>
/// The server's waits on its clock (held answers, paced bodies). A client that names its work in
/// <see cref="WorkHeader"/> is told when that work waits on the clock and until when, so a host
/// running both on one virtual clock moves time only while every request in flight is waiting on it.
/// </summary>
public sealed class ClockWaits(TimeProvider time, Action<long, DateTimeOffset?>? told)
{
    /// <summary>The request header that names the client's work (the engine's headless host sends it).</summary>
    public const string WorkHeader = "X-Outside-Work";

    public static ClockWaits Untold(TimeProvider time) => new(time, null);

    /// <summary>Waits <paramref name="delay"/> on the clock; ends early, throwing, when the client gives up.</summary>
    public async Task DelayAsync(HttpContext http, TimeSpan delay)
    {
        long work = told is not null && long.TryParse(http.Request.Headers[WorkHeader], out long id) ? id : 0;
        DateTimeOffset until = time.GetUtcNow() + delay;
        // The timer exists before the wait is told, so the clock cannot pass its due time unseen.
        Task waiting = Task.Delay(delay, time, http.RequestAborted);
        if (work != 0) told!(work, until);
        try
        {
            await waiting;
        }
        finally
        {
            if (work != 0) told!(work, null);
        }
    }
}
