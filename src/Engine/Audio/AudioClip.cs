using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>A sound asset: the encoded file (WAV or OGG) as it came, with what its header tells.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, string format)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.name = name ?? "";
        this.data = data;
        this.format = format;
        if (format == "wav") ReadWavHeader(data);
    }

    public string name { get; }

    /// <summary>The encoded file.</summary>
    public byte[] data { get; }

    /// <summary>"wav" or "ogg".</summary>
    public string format { get; }

    public int frequency { get; private set; }

    public int channels { get; private set; }

    /// <summary>Seconds; 0 when the file does not say (OGG).</summary>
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
}
