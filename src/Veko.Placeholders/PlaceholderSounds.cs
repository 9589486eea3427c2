using System.Text;
using Engine.Formats;

namespace Placeholders;

/// <summary>
/// Stands in for sound assets: a short sound whose pitch depends only on the name, as a 16-bit mono
/// WAV file. The same name, kind and length always give the same bytes.
/// </summary>
public static class PlaceholderSounds
{
    public const int SampleRate = 22050;
    public const double MaxSeconds = 30;

    /// <summary>A plain tone.</summary>
    public static byte[] CreateWav(string name, double seconds = 0.5) => CreateWav(name, PlaceholderSoundKind.Tone, seconds);

    /// <summary>A sound of the kind with the kind's usual length.</summary>
    public static byte[] CreateWav(string name, PlaceholderSoundKind kind) => CreateWav(name, kind, UsualSeconds(kind));

    public static byte[] CreateWav(string name, PlaceholderSoundKind kind, double seconds)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (seconds is <= 0 or > MaxSeconds) throw new ArgumentOutOfRangeException(nameof(seconds), $"a placeholder sound lasts 0..{MaxSeconds} s");
        return WavFile.EncodePcm16(Render(name, kind, seconds), 1, SampleRate);
    }

    public static double UsualSeconds(PlaceholderSoundKind kind) => kind switch
    {
        PlaceholderSoundKind.Tone => 0.25,
        PlaceholderSoundKind.Chime => 1.2,
        PlaceholderSoundKind.Voice => 0.9,
        _ => 8,
    };

    /// <summary>The sound's samples.</summary>
    public static short[] Render(string name, PlaceholderSoundKind kind, double seconds)
    {
        int count = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new short[count];
        uint hash = Fnv1a(name);
        double baseHz = 220 + hash % 660;
        switch (kind)
        {
            case PlaceholderSoundKind.Tone:
                Note(samples, 0, count, baseHz, 8000);
                break;
            case PlaceholderSoundKind.Chime:
                // Root, third and fifth, each ringing out under the next.
                double[] steps = [1.0, 1.26, 1.5];
                for (int n = 0; n < steps.Length; n++)
                {
                    int start = count * n / 4;
                    Note(samples, start, count - start, baseHz * steps[n], 5000, decay: 3.0);
                }
                break;
            case PlaceholderSoundKind.Voice:
                int syllables = 3 + (int)(hash >> 11) % 3;
                int length = count / syllables;
                for (int n = 0; n < syllables; n++)
                    Note(samples, n * length, length * 4 / 5, (180 + (hash >> 3) % 120) * (1.25 - 0.08 * n), 7000, buzz: true);
                break;
            default:
                // Whole notes of a four-note phrase; each note ends before the next begins, so the end meets the start.
                double[] phrase = [1.0, 1.125, 1.335, 1.125];
                int noteLength = count / phrase.Length;
                for (int n = 0; n < phrase.Length; n++)
                    Note(samples, n * noteLength, noteLength, baseHz / 2 * phrase[(n + (int)(hash >> 7)) % phrase.Length], 3000, decay: 1.5);
                break;
        }
        return samples;
    }

    private static void Note(short[] samples, int start, int length, double hz, double amplitude, double decay = 0, bool buzz = false)
    {
        int end = Math.Min(samples.Length, start + length);
        int fade = Math.Max(1, Math.Min(length / 4, SampleRate / 50));
        for (int i = start; i < end; i++)
        {
            int t = i - start;
            // Short fades at both ends keep notes from clicking.
            double envelope = Math.Min(1.0, Math.Min(t, end - 1 - i) / (double)fade);
            if (decay > 0) envelope *= Math.Exp(-decay * t / SampleRate);
            double phase = 2 * Math.PI * hz * t / SampleRate;
            double wave = buzz ? 0.7 * Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) : Math.Sin(phase);
            samples[i] = (short)Math.Clamp(samples[i] + wave * amplitude * envelope, short.MinValue, short.MaxValue);
        }
    }

    private static uint Fnv1a(string s)
    {
        uint hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(s)) hash = (hash ^ b) * 16777619u;
        return hash;
    }
}
