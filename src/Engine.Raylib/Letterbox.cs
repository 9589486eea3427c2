namespace Engine.Raylib;

/// <summary>
/// How the fixed-size frame sits in a window of any size: scaled to fit, centred, with bars on
/// the sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int FrameWidth, int FrameHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int frameWidth, int frameHeight)
    {
        var scale = Math.Max(1e-4f, Math.Min(windowWidth / (float)frameWidth, windowHeight / (float)frameHeight));
        return new Letterbox(scale, (windowWidth - frameWidth * scale) / 2, (windowHeight - frameHeight * scale) / 2,
            frameWidth, frameHeight);
    }

    /// <summary>A window point in frame pixels (may lie outside the frame when over a bar).</summary>
    public (float X, float Y) ToFrame(float windowX, float windowY) =>
        ((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    public float DestinationWidth => FrameWidth * Scale;
    public float DestinationHeight => FrameHeight * Scale;
}
