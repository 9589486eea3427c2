using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// The platform's movie format: a zip holding "movie.json" and the pictures it names.
/// <code>
/// { "format": "veko-movie", "version": 1, "width": 375, "height": 667,
///   "frames": [ { "image": "frames/0000.png", "seconds": 0.125 }, ... ],
///   "sound": "sound.wav" }        // optional
/// </code>
/// Every frame is a PNG of the movie's size shown for its seconds, in order; the optional WAV sound
/// plays from the first frame. Anything else in the zip is ignored. Sizes are bounded so a hostile
/// file cannot exhaust memory.
/// </summary>
public sealed class MovieFile
{
    public const string IndexEntry = "movie.json";
    public const string FormatName = "veko-movie";
    public const int MaxFrames = 20_000;
    public const int MaxSide = 4096;
    public const long MaxEntryBytes = 32L << 20;

    private MovieFile(int width, int height, IReadOnlyList<MovieFrame> frames, AudioClip? sound)
    {
        this.width = width;
        this.height = height;
        this.frames = frames;
        this.sound = sound;
        length = frames.Sum(f => f.Seconds);
    }

    public int width { get; }
    public int height { get; }
    public IReadOnlyList<MovieFrame> frames { get; }
    public AudioClip? sound { get; }

    /// <summary>Seconds from the first frame's start to the last frame's end.</summary>
    public double length { get; }

    /// <summary>Index of the frame shown <paramref name="seconds"/> after the start (the last one from the end on).</summary>
    public int FrameAt(double seconds)
    {
        double t = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            t += frames[i].Seconds;
            if (seconds < t) return i;
        }
        return frames.Count - 1;
    }

    public static MovieFile Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, System.IO.Path.GetFileName(path));
    }

    /// <summary>Reads a movie; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static MovieFile Read(Stream stream, string name)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true); }
        catch (InvalidDataException e) { throw new InvalidDataException($"movie '{name}' is not a zip: {e.Message}"); }
        using (zip)
        {
            using var index = JsonDocument.Parse(Entry(zip, IndexEntry, name));
            var root = index.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Text(root, "format") != FormatName)
                throw new InvalidDataException($"movie '{name}': \"{IndexEntry}\" is not a {FormatName} index");
            int width = Side(root, "width", name), height = Side(root, "height", name);
            if (!root.TryGetProperty("frames", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > MaxFrames)
                throw new InvalidDataException($"movie '{name}': \"frames\" must list 1 to {MaxFrames} frames");
            var frames = new List<MovieFrame>();
            foreach (var f in list.EnumerateArray())
            {
                string? image = f.ValueKind == JsonValueKind.Object ? Text(f, "image") : null;
                if (image is null || !f.TryGetProperty("seconds", out var s) || s.ValueKind != JsonValueKind.Number
                    || !s.TryGetDouble(out double seconds) || !(seconds > 0 && seconds < 3600))
                    throw new InvalidDataException($"movie '{name}': frame {frames.Count} needs an \"image\" and positive \"seconds\"");
                byte[] png = Entry(zip, image, name);
                var (w, h) = PngSize(png) ?? throw new InvalidDataException($"movie '{name}': \"{image}\" is not a PNG");
                if (w != width || h != height)
                    throw new InvalidDataException($"movie '{name}': \"{image}\" is {w}x{h}, not {width}x{height}");
                frames.Add(new MovieFrame(new Texture(name + "#" + frames.Count, w, h, png, encoded: true), seconds));
            }
            AudioClip? sound = Text(root, "sound") is { } soundEntry ? new AudioClip(name + "#sound", Entry(zip, soundEntry, name), "wav") : null;
            return new MovieFile(width, height, frames, sound);
        }
    }

    private static byte[] Entry(ZipArchive zip, string entryName, string name)
    {
        var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException($"movie '{name}' has no \"{entryName}\"");
        if (entry.Length > MaxEntryBytes) throw new InvalidDataException($"movie '{name}': \"{entryName}\" is too large");
        using var s = entry.Open();
        var buffer = new MemoryStream((int)entry.Length);
        s.CopyTo(buffer);
        return buffer.ToArray();
    }

    private static string? Text(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Side(JsonElement o, string key, string name) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is > 0 and <= MaxSide
            ? n
            : throw new InvalidDataException($"movie '{name}': \"{key}\" must be 1 to {MaxSide}");

    private static (int Width, int Height)? PngSize(byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(signature)) return null;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
    }
}
