/*
 * Draws a short movie in memory and keeps the finished zip for the life of the process. The first
 * use of Bytes or Md5 runs Build, which paints each picture with Frame and Fill, encodes it as PNG
 * and stores it through Add, followed by the sound and the JSON index. MovieEndpoints serves the
 * result under FileName.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine.Formats;
using Placeholders;

namespace Veko.LocalServer.Movies;

/// <summary>
/// The opening movie this server hands out, drawn from placeholder art: a zip of PNG frames with a
/// JSON timing table ("movie.json") and a sound, the platform's own movie format. Made once per
/// process; the same bytes every time, so its digest is stable.
/// </summary>
public static class OpeningMovie
{
    public const string FileName = "opening.vkm";
    public const int Width = 375, Height = 667, FrameCount = 24;
    /// <summary>
    /// 24 frames of 0.125 seconds make 3 seconds, and the sound is created for the same product, so
    /// picture and sound stay equally long when either constant changes.
    /// </summary>
    public const double FrameSeconds = 0.125;

    /// <summary>
    /// Lazy lets one thread build while others wait, so simultaneous first requests share one
    /// result.
    /// </summary>
    private static readonly Lazy<byte[]> bytes = new(Build);
    private static readonly Lazy<string> md5 = new(() => Convert.ToHexStringLower(MD5.HashData(bytes.Value)));

    /// <summary>
    /// Hands out the cached array itself, so callers must not write to it; MovieEndpoints clones it
    /// before damaging a byte.
    /// </summary>
    public static byte[] Bytes => bytes.Value;

    /// <summary>Lower-case hexadecimal MD5 of <see cref="Bytes"/>.</summary>
    public static string Md5 => md5.Value;

    private static byte[] Build()
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var frames = new JsonArray();
            byte[] friend = PlaceholderPictures.Render("friend_opening", 160, 160);
            for (int i = 0; i < FrameCount; i++)
            {
                string name = $"frames/{i:0000}.png";
                // Entries carry a fixed time so the file (and its digest) never changes.
                Add(zip, name, PngEncoder.Encode(Width, Height, Frame(i, friend)));
                frames.Add(new JsonObject { ["image"] = name, ["seconds"] = FrameSeconds });
            }
            Add(zip, "sound.wav", PlaceholderSounds.CreateWav("opening", PlaceholderSoundKind.Music, FrameCount * FrameSeconds));
            var index = new JsonObject
            {
                ["format"] = "veko-movie", ["version"] = 1, ["width"] = Width, ["height"] = Height,
                ["frames"] = frames, ["sound"] = "sound.wav",
            };
            Add(zip, "movie.json", System.Text.Encoding.UTF8.GetBytes(index.ToJsonString()));
        }
        // Must follow the using block, since the archive writes its central directory only when
        // disposed.
        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] content)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Has to be set before Open: an archive in Create mode refuses the change once the entry
        // has been opened for writing.
        entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var s = entry.Open();
        s.Write(content);
    }

    /// <summary>A sky that darkens towards dusk, a friend walking across and a bar that fills.</summary>
    private static byte[] Frame(int index, byte[] friend)
    {
        var rgba = new byte[Width * Height * 4];
        // Runs from 0 at the first frame to exactly 1 at the last (23 / 23), which needs at least
        // two frames.
        float t = index / (float)(FrameCount - 1);
        for (int y = 0; y < Height; y++)
        {
            float v = y / (float)Height;
            // With t and v within 0..1 the three channels stay between 100 and 230, so the byte
            // casts cannot wrap.
            byte r = (byte)(120 + 100 * (1 - t) * (1 - v) + 60 * t);
            byte g = (byte)(170 + 60 * (1 - v) - 70 * t);
            byte b = (byte)(230 - 50 * v - 40 * t);
            for (int x = 0; x < Width; x++)
            {
                int p = (y * Width + x) * 4;
                rgba[p] = r; rgba[p + 1] = g; rgba[p + 2] = b; rgba[p + 3] = 255;
            }
        }
        Fill(rgba, 0, Height * 2 / 3, Width, Height / 3, (96, 168, 80));
        // The friend starts fully off the left edge (-160) and ends fully off the right (375). Its
        // top is row 294 and the ground starts at row 444, so its lowest 10 rows overlap the
        // ground.
        int fx = (int)(-160 + t * (Width + 160)), fy = Height * 2 / 3 - 150;
        for (int y = 0; y < 160; y++)
            for (int x = 0; x < 160; x++)
            {
                int sx = fx + x, sy = fy + y;
                if (sx < 0 || sx >= Width || sy < 0 || sy >= Height) continue;
                int s = (y * 160 + x) * 4, d = (sy * Width + sx) * 4;
                int a = friend[s + 3];
                // Blends by the friend's alpha: 255 takes its colour, 0 keeps the background. The
                // target's own alpha stays 255.
                for (int c = 0; c < 3; c++) rgba[d + c] = (byte)((friend[s + c] * a + rgba[d + c] * (255 - a)) / 255);
            }
        Fill(rgba, 20, Height - 40, Width - 40, 12, (255, 255, 255));
        // The bar sits 2 pixels inside the white track and grows from 13 pixels at the first frame
        // to the full 331 at the last.
        Fill(rgba, 22, Height - 38, (int)((Width - 44) * (index + 1) / (float)FrameCount), 8, (240, 120, 60));
        return rgba;
    }

    /// <summary>
    /// Clips the rectangle to the picture and leaves alpha alone, so the sky pass must have made
    /// the pixels opaque first.
    /// </summary>
    private static void Fill(byte[] rgba, int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                int p = (y * Width + x) * 4;
                rgba[p] = c.R; rgba[p + 1] = c.G; rgba[p + 2] = c.B;
            }
    }
}
