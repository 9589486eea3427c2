namespace Engine.Rendering;

/// <summary>
/// What is drawn in place of a picture whose file cannot be read. The engine has no art of its own:
/// the game installs its painter; without one the picture stays transparent.
/// </summary>
public static class StandInPictures
{
    /// <summary>RGBA pixels (width × height × 4) for a picture's name and size.</summary>
    public static Func<string, int, int, byte[]>? Painter { get; set; }

    public static byte[] Paint(string name, int width, int height) =>
        Painter?.Invoke(name, width, height) ?? new byte[width * height * 4];
}
