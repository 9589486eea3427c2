using System.Buffers.Binary;
using System.Text;

namespace Placeholders;

/// <summary>
/// Stands in for sound assets: a short tone whose pitch depends only on the name, as a 16-bit mono
/// WAV file. The same name and length always give the same bytes.
/// </summary>
public static class PlaceholderSounds
{
    public const int SampleRate = 22050;

    public static byte[] CreateWav(string name, double seconds = 0.5)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (seconds is <= 0 or > 30) throw new ArgumentOutOfRangeException(nameof(seconds), "a placeholder tone lasts 0..30 s");
        int samples = (int)(seconds * SampleRate);
        uint hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * 16777619u;
        double frequency = 220 + hash % 660;
        var wav = new byte[44 + samples * 2];
        var span = wav.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + samples * 2);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples * 2);
        int fade = Math.Min(samples / 4, SampleRate / 50);
        for (int i = 0; i < samples; i++)
        {
            // Short fades at both ends keep the tone from clicking.
            double envelope = Math.Min(1.0, Math.Min(i, samples - 1 - i) / (double)Math.Max(1, fade));
            short value = (short)(Math.Sin(2 * Math.PI * frequency * i / SampleRate) * 8000 * envelope);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], value);
        }
        return wav;
    }
}
