namespace Engine.Rendering;

/// <summary>
/// Screen captures to PNG files. The window host installs <see cref="Capturer"/> (it writes the
/// next finished frame to the path); without one, as headless, nothing is written.
/// </summary>
public static class Screenshots
{
    /// <summary>Writes the screen to the given full path, on the host's own schedule.</summary>
    public static Action<string>? Capturer { get; set; }

    /// <summary>Asks for a capture to <paramref name="fullPath"/>; false when no host can capture.</summary>
    public static bool Request(string fullPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        if (Capturer is not { } capture) return false;
        capture(fullPath);
        return true;
    }
}
