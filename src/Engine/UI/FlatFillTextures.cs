using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The white-on-transparent copy of a picture that a flat-fill material draws: the tint then
/// gives the whole shape one colour. Made once per picture and kept as long as the picture lives.
/// </summary>
internal static class FlatFillTextures
{
    private static readonly ConditionalWeakTable<Texture, Texture> Made = new();

    public static Texture Of(Texture source) => Made.GetValue(source, Make);

    private static Texture Make(Texture source)
    {
        byte[] rgba;
        try
        {
            rgba = source.Rgba ?? PngDecoder.Decode(source.Png!).Rgba;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"picture '{source.Name}' cannot be read for a silhouette: {e.Message}");
            return source;
        }
        var flat = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            flat[i] = flat[i + 1] = flat[i + 2] = 255;
            flat[i + 3] = rgba[i + 3];
        }
        return new Texture(source.Name + "#flat", source.Width, source.Height, flat);
    }
}
