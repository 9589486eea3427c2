namespace Veko.WindowTests;

/// <summary>
/// A test that opens the real window. Skipped, with the reason, only where no display can be had
/// at all; under CI it always runs (and fails if the display is missing).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) && XDisplay.Unavailable() is { } reason)
            Skip = "window test skipped: " + reason;
    }
}
