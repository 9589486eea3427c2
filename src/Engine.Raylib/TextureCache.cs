using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Engine.Rendering.Texture;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and keyed by <see cref="Texture.Id"/>.
/// Copies not drawn for a while are released, so textures that come and go do not pile up.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int FramesToKeepUnused = 900;

    private readonly Dictionary<int, (Texture2D Gpu, long LastFrame)> entries = new();
    private readonly List<int> unused = new();
    private readonly Action<string> log;
    private long frame;

    public TextureCache(Action<string> log) => this.log = log;

    public int Count => entries.Count;
    /// <summary>Uploads and releases so far.</summary>
    public long Changes { get; private set; }

    public unsafe Texture2D Get(Texture texture)
    {
        if (entries.TryGetValue(texture.Id, out var entry))
        {
            entries[texture.Id] = (entry.Gpu, frame);
            return entry.Gpu;
        }
        var gpu = Upload(texture);
        Changes++;
        entries[texture.Id] = (gpu, frame);
        return gpu;
    }

    /// <summary>Counts the texture as drawn this frame (its picture is still on screen).</summary>
    public void Touch(Texture texture)
    {
        if (entries.TryGetValue(texture.Id, out var entry)) entries[texture.Id] = (entry.Gpu, frame);
    }

    /// <summary>Ends a frame: releases copies unused for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (id, entry) in entries)
            if (frame - entry.LastFrame > FramesToKeepUnused) unused.Add(id);
        foreach (var id in unused)
        {
            UnloadTexture(entries[id].Gpu);
            entries.Remove(id);
            Changes++;
        }
        unused.Clear();
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        Image image;
        var owned = false;
        var rgba = texture.Rgba;
        if (rgba is null)
        {
            image = LoadImageFromMemory(".png", texture.Png!);
            owned = image.Data != null;
            if (!owned)
            {
                log($"texture '{texture.Name}' is not a readable PNG; drawing its stand-in");
                int width = Math.Clamp(texture.Width, 4, 4096), height = Math.Clamp(texture.Height, 4, 4096);
                return FromPixels(StandInPictures.Paint(texture.Name, width, height), width, height);
            }
        }
        else return FromPixels(rgba, texture.Width, texture.Height);

        var gpu = LoadTextureFromImage(image);
        if (owned) UnloadImage(image);
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Clamped, so a smoothed edge never samples the far edge: no seam line along a picture's top or bottom.
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static unsafe Texture2D FromPixels(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = LoadTextureFromImage(image);
            SetTextureFilter(gpu, TextureFilter.Bilinear);
            SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) UnloadTexture(entry.Gpu);
        entries.Clear();
    }
}
