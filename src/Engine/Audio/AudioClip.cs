using System.Buffers.Binary;
using System.Text;
using Engine.Formats;

namespace Engine.Audio;

/// <summary>
/// A sound asset: the encoded file (WAV or OGG) as it came, with what its header tells. An empty
/// clip (no data) stands in for a sound not loaded yet: it plays silence and ends at once.
/// </summary>
public sealed class AudioClip
{
    public const string EmptyFormat = "empty";

    public AudioClip(string name, byte[] data, string format)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.name = name ?? "";
        this.data = data;
        this.format = format;
        if (format == "wav") ReadWavHeader(data);
        else if (format == "ogg") ReadOggLength(data);
    }

    /// <summary>A clip of 16-bit samples (interleaved when there are several channels).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> samples, int channels, int frequency) =>
        new(name, WavFile.EncodePcm16(samples, channels, frequency), "wav");

    /// <summary>A clip with no sound.</summary>
    public static AudioClip Empty(string name) => new(name, [], EmptyFormat);

    public bool isEmpty => data.Length == 0;

    public string name { get; }

    /// <summary>The encoded file.</summary>
    public byte[] data { get; }

    /// <summary>"wav" or "ogg".</summary>
    public string format { get; }

    public int frequency { get; private set; }

    public int channels { get; private set; }

    /// <summary>Seconds (0 for an empty clip or an OGG file whose pages do not say).</summary>
    public float length { get; private set; }

    private void ReadWavHeader(byte[] wav)
    {
        if (wav.Length < 12 || Encoding.ASCII.GetString(wav, 0, 4) != "RIFF" || Encoding.ASCII.GetString(wav, 8, 4) != "WAVE")
            throw new InvalidDataException($"sound '{name}' is not a WAV file");
        int bytesPerSecond = 0;
        for (int at = 12; at + 8 <= wav.Length;)
        {
            string id = Encoding.ASCII.GetString(wav, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 4));
            if (size < 0 || at + 8 + (long)size > wav.Length) break;
            if (id == "fmt " && size >= 16)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at + 10));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 12));
                bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 16));
            }
            else if (id == "data" && bytesPerSecond > 0)
            {
                length = size / (float)bytesPerSecond;
            }
            at += 8 + size + (size & 1);
        }
        if (frequency <= 0 || channels <= 0)
            throw new InvalidDataException($"sound '{name}' has no usable format chunk");
    }

    // Length of an Ogg Vorbis file: the last page's granule position (samples) over the rate of the identification header.
    private void ReadOggLength(byte[] ogg)
    {
        if (ogg.Length < 58 || Encoding.ASCII.GetString(ogg, 0, 4) != "OggS")
            throw new InvalidDataException($"sound '{name}' is not an Ogg file");
        int header = 27 + ogg[26];
        if (header + 16 > ogg.Length || ogg[header] != 1 || Encoding.ASCII.GetString(ogg, header + 1, 6) != "vorbis")
            throw new InvalidDataException($"sound '{name}' is not an Ogg Vorbis file");
        channels = ogg[header + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(ogg.AsSpan(header + 12));
        if (frequency <= 0 || channels <= 0) throw new InvalidDataException($"sound '{name}' has no usable Vorbis header");
        for (int at = ogg.Length - 27; at >= 0; at--)
        {
            if (ogg[at] != 'O' || ogg[at + 1] != 'g' || ogg[at + 2] != 'g' || ogg[at + 3] != 'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(ogg.AsSpan(at + 6));
            if (granule > 0) length = (float)(granule / (double)frequency);
            return;
        }
    }
}
