/*
 * Checks the generated placeholder sounds and the WAV writer. Each kind is encoded from a name and
 * read back through AudioClip to compare length, channel count and sample rate. The raw samples
 * are rendered separately to judge loudness.
 */
using Engine.Audio;
using Engine.Formats;
using Placeholders;

namespace Engine.Tests.Audio;

public sealed class PlaceholderSoundsTests
{
    [Theory]
    [InlineData(PlaceholderSoundKind.Tone)]
    [InlineData(PlaceholderSoundKind.Chime)]
    [InlineData(PlaceholderSoundKind.Voice)]
    [InlineData(PlaceholderSoundKind.Music)]
    public void Each_kind_is_a_reproducible_WAV_of_its_usual_length_that_starts_and_ends_quietly(PlaceholderSoundKind kind)
    {
        byte[] wav = PlaceholderSounds.CreateWav("voice/ro3/ro3_004", kind);
        Assert.Equal(wav, PlaceholderSounds.CreateWav("voice/ro3/ro3_004", kind));
        // The name shapes the sound: the same name and kind repeat byte for byte, while a name one
        // digit away must differ.
        Assert.NotEqual(wav, PlaceholderSounds.CreateWav("voice/ro3/ro3_003", kind));

        var clip = new AudioClip("x", wav, "wav");
        Assert.Equal(PlaceholderSounds.UsualSeconds(kind), clip.length, 3);
        Assert.Equal((1, PlaceholderSounds.SampleRate), (clip.channels, clip.frequency));

        // Quiet ends keep the sound from clicking, and let music loop without a seam.
        short[] samples = PlaceholderSounds.Render("voice/ro3/ro3_004", kind, PlaceholderSounds.UsualSeconds(kind));
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
        // A silent render would pass both quiet-end checks, so some sample must be clearly
        // audible.
        Assert.Contains(samples, s => Math.Abs((int)s) > 1000);
    }

    /// <summary>
    /// Zero itself is refused, not only negative lengths.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(31)]
    public void Lengths_outside_0_to_30_seconds_are_refused(double seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PlaceholderSounds.CreateWav("x", PlaceholderSoundKind.Tone, seconds));

    /// <summary>
    /// Three samples over two channels make one whole frame and half of another.
    /// </summary>
    [Fact]
    public void The_WAV_writer_refuses_samples_that_do_not_fill_whole_frames() =>
        Assert.Throws<ArgumentException>(() => WavFile.EncodePcm16(new short[3], 2, 22050));
}
