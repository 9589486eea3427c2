namespace Engine.Raylib;

/// <summary>How the window host opens its window and which automatic actions it takes.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; init; } = "Veko";
    /// <summary>Window size in screen pixels; null picks a size that fits the monitor.</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    /// <summary>The CJK font file; null resolves it through <see cref="Engine.Rendering.FontFile.Resolve"/>.</summary>
    public string? FontPath { get; init; }
    /// <summary>Takes one screenshot of the frame to <see cref="ScreenshotPath"/> this many seconds after the window opened.</summary>
    public double? ScreenshotAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// A request file watched every frame: when it appears, the frame is saved to the path written in it
    /// (or to the request file's name + ".png" when it is empty) and the request file is deleted.
    /// </summary>
    public string? ScreenshotRequestFile { get; init; }
    /// <summary>Closes the window this many seconds after it opened (after any due screenshot).</summary>
    public double? ExitAfterSeconds { get; init; }
    /// <summary>Where the host reports what it does (ready, screenshots, warnings).</summary>
    public Action<string> Log { get; init; } = message => Console.WriteLine("[window] " + message);
}
