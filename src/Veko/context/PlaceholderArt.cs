using System.Collections.Concurrent;
using Engine.Rendering;
using Placeholders;

namespace Veko;

/// <summary>
/// Engine textures of the placeholder pictures (<see cref="PlaceholderPictures"/>): what a screen
/// shows for a picture nobody supplies. The program installs them into the engine's picture hooks.
/// </summary>
public static class PlaceholderArt
{
    public const int DefaultSize = PlaceholderPictures.DefaultSize;

    private static readonly ConcurrentDictionary<(string, int, int), Texture> Cache = new();

    /// <summary>Sprites without a texture, and pictures that cannot be read, are drawn as their placeholders.</summary>
    public static void Install()
    {
        SpriteRenderer.TextureLookup = name => Get(name);
        StandInPictures.Painter = (name, width, height) => Render(name, width, height);
    }

    public static PlaceholderKind KindOf(string name) => PlaceholderPictures.KindOf(name);

    public static Color32 ColorOf(string name)
    {
        var c = PlaceholderPictures.ColorOf(name);
        return new Color32(c.R, c.G, c.B, c.A);
    }

    /// <summary>A shared texture for the name and size (drawn once).</summary>
    public static Texture Get(string name, int width = DefaultSize, int height = DefaultSize) =>
        Cache.GetOrAdd((name, width, height), key => new Texture(key.Item1, key.Item2, key.Item3, Render(key.Item1, key.Item2, key.Item3)));

    public static byte[] CreatePng(string name, int width = DefaultSize, int height = DefaultSize) =>
        PlaceholderPictures.CreatePng(name, width, height);

    public static byte[] Render(string name, int width = DefaultSize, int height = DefaultSize) =>
        PlaceholderPictures.Render(name, width, height);
}
