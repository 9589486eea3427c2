using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How world positions map to frame pixels for one camera (or for the screen overlay, where one
/// world unit is one frame pixel with y down, so coordinates pass through unchanged).
/// </summary>
public readonly struct CameraView
{
    public CameraView(RectF pixelRect, Vector2 center, float pixelsPerUnit, bool screenSpace)
    {
        PixelRect = pixelRect;
        Center = center;
        PixelsPerUnit = pixelsPerUnit;
        IsScreenSpace = screenSpace;
    }

    /// <summary>The overlay view over the whole frame.</summary>
    public static CameraView Screen => new(new RectF(0, 0, Engine.Screen.width, Engine.Screen.height), Vector2.Zero, 1, true);

    /// <summary>The viewport in frame pixels (y down).</summary>
    public RectF PixelRect { get; }
    /// <summary>World point at the viewport's centre.</summary>
    public Vector2 Center { get; }
    public float PixelsPerUnit { get; }
    public bool IsScreenSpace { get; }

    public Vector2 WorldToFrame(Vector3 world)
    {
        if (IsScreenSpace) return new Vector2(world.X, world.Y);
        return new Vector2(
            PixelRect.X + PixelRect.Width * 0.5f + (world.X - Center.X) * PixelsPerUnit,
            PixelRect.Y + PixelRect.Height * 0.5f - (world.Y - Center.Y) * PixelsPerUnit);
    }

    public Vector3 FrameToWorld(Vector2 frame, float z = 0)
    {
        if (IsScreenSpace) return new Vector3(frame.X, frame.Y, z);
        return new Vector3(
            Center.X + (frame.X - PixelRect.X - PixelRect.Width * 0.5f) / PixelsPerUnit,
            Center.Y - (frame.Y - PixelRect.Y - PixelRect.Height * 0.5f) / PixelsPerUnit,
            z);
    }
}
