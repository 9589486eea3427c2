/*
 * Checks how an AudioSource times, loops, mixes, pauses and ends its clips, and how clip lengths
 * are read from file headers. Playback tests start sounds on a channel, let time pass through a
 * HeadlessHost, then compare the channel's own state with the events and records kept by the
 * silent backend. The host is created before the constructor adds the channel, and Dispose ends it
 * after each test. The backend is reached through the static AudioDevice, so a test that installs
 * another one has to replace it again.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioSource channel;

    public AudioSourceTests() => channel = new GameObject("speaker").AddComponent<AudioSource>();

    public void Dispose() => host.Dispose();

    private static SilentAudioBackend Silent => AudioDevice.silent!;

    /// <summary>
    /// Mono at 8000 samples a second, so the array length sets the duration: 0.5 s gives 4000
    /// samples, all zero.
    /// </summary>
    private static AudioClip Seconds(double seconds, string name = "clip") =>
        AudioClip.Create(name, new short[(int)(seconds * 8000)], 1, 8000);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void A_clip_ends_after_its_length_of_real_time_whatever_the_time_scale(float timeScale)
    {
        Time.timeScale = timeScale;
        channel.clip = Seconds(1.0);
        host.Step();
        // Read with no frame between it and Play, so the recorded start time can be compared for
        // exact equality.
        double started = Time.realtimeSinceStartupAsDouble;
        channel.Play();

        host.Advance(0.9);
        Assert.True(channel.isPlaying);
        Assert.InRange(channel.time, 0.85f, 0.95f);
        host.Advance(0.2);
        Assert.False(channel.isPlaying);
        Assert.Equal(0f, channel.time);

        var record = Silent.StateOf(channel);
        Assert.False(record.Playing);
        Assert.Equal("clip", record.Clip);
        Assert.Equal(started, record.StartedAt);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], Silent.EventsOf(channel).Select(e => e.Kind));
    }

    [Fact]
    public void A_looping_clip_starts_again_at_its_end_until_stopped()
    {
        channel.clip = Seconds(0.5);
        channel.loop = true;
        channel.Play();

        // 1.6 s crosses the end of the 0.5 s clip at 0.5, 1.0 and 1.5 s, hence three Loop events
        // and a position near 0.1 s.
        host.Advance(1.6);
        Assert.True(channel.isPlaying);
        Assert.InRange(channel.time, 0f, 0.5f);
        Assert.Equal(3, Silent.EventsOf(channel).Count(e => e.Kind == AudioEventKind.Loop));

        channel.Stop();
        Assert.False(channel.isPlaying);
        Assert.False(Silent.StateOf(channel).Playing);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_at_their_own_scale_and_stop_with_the_channel()
    {
        channel.volume = 0.5f;
        channel.PlayOneShot(Seconds(1.0, "a"), 0.5f);
        host.Advance(0.5);
        channel.PlayOneShot(Seconds(1.0, "b"), 2f);

        Assert.True(channel.isPlaying);
        Assert.Equal(2, channel.oneShotCount);
        // An event's volume is channel volume times the shot's own scale: 0.5 x 0.5 = 0.25 and 0.5
        // x 2 = 1.
        Assert.Equal([0.25f, 1f], Silent.EventsOf(channel).Where(e => e.Kind == AudioEventKind.OneShot).Select(e => e.Volume));
        Assert.Equal(["a", "b"], Silent.StateOf(channel).Started);

        // Now at 1.1 s: "a" ended at 1.0 s, while "b", started at 0.5 s, would run to 1.5 s, so
        // one shot is left for Stop to end.
        host.Advance(0.6);
        Assert.Equal(1, channel.oneShotCount);
        channel.Stop();
        Assert.False(channel.isPlaying);
        Assert.Equal(0, channel.oneShotCount);
    }

    [Fact]
    public void A_muted_channel_plays_on_silently_and_a_paused_one_keeps_its_place()
    {
        channel.clip = Seconds(1.0);
        channel.mute = true;
        channel.Play();
        Assert.True(Silent.EventsOf(channel).Single(e => e.Kind == AudioEventKind.Play).Mute);
        host.Advance(0.4);
        channel.Pause();
        float at = channel.time;

        // Longer than the whole clip, so a pause that let time run would show. Only played time
        // counts: 0.4 + 0.4 = 0.8 s is still playing, and another 0.3 s passes the 1 s end.
        host.Advance(2.0);
        Assert.False(channel.isPlaying);
        Assert.Equal(at, channel.time);

        channel.UnPause();
        host.Advance(0.4);
        Assert.True(channel.isPlaying);
        host.Advance(0.3);
        Assert.False(channel.isPlaying);
    }

    [Fact]
    public void Volume_is_held_within_0_and_1_and_play_without_a_clip_or_an_empty_clip_is_silent()
    {
        channel.volume = 3f;
        Assert.Equal(1f, channel.volume);
        channel.volume = -1f;
        Assert.Equal(0f, channel.volume);

        channel.Play();
        Assert.False(channel.isPlaying);
        Assert.DoesNotContain(Silent.EventsOf(channel), e => e.Kind == AudioEventKind.Play);

        channel.clip = AudioClip.Empty("nothing");
        channel.Play();
        host.Step();
        Assert.False(channel.isPlaying);
    }

    [Fact]
    public void Destroying_or_disabling_the_channel_stops_it()
    {
        channel.clip = Seconds(5);
        channel.Play();
        channel.enabled = false;
        Assert.False(channel.isPlaying);

        channel.enabled = true;
        channel.Play();
        Object.Destroy(channel.gameObject);
        host.Step();
        // Release has to be the last event, and the channel's record can still be read after its
        // object is destroyed.
        Assert.Equal(AudioEventKind.Release, Silent.EventsOf(channel).Last().Kind);
        Assert.False(Silent.StateOf(channel).Playing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stand_in_without_history_times_clips_but_holds_neither_calls_nor_channels_gone(bool keepHistory)
    {
        var standIn = new SilentAudioBackend(keepHistory);
        // Replaces the backend for the whole process, so the finally block installs a fresh one
        // even when an assertion fails.
        AudioDevice.Install(standIn);
        try
        {
            var speaker = new GameObject("speaker 2").AddComponent<AudioSource>();
            speaker.clip = Seconds(0.5);
            speaker.Play();
            for (int i = 0; i < 10; i++) speaker.volume = i / 10f;
            host.Advance(0.3);
            Assert.True(speaker.isPlaying);
            Assert.True(standIn.StateOf(speaker).Playing);
            Object.Destroy(speaker.gameObject);
            host.Step();

            // With history, the events and the one channel outlive the destroyed speaker; without
            // it both are gone, though the clip was still timed while it played.
            Assert.Equal(keepHistory, standIn.Events.Count > 0);
            Assert.Equal(keepHistory ? 1 : 0, standIn.ChannelCount);
        }
        finally { AudioDevice.Install(new SilentAudioBackend()); }
    }

    [Fact]
    public void Clip_lengths_come_from_WAV_and_Ogg_headers()
    {
        // The samples of both channels share one array: 66150 values / 2 channels / 22050 Hz = 1.5
        // s.
        var stereo = AudioClip.Create("stereo", new short[2 * 22050 * 3 / 2], 2, 22050);
        Assert.Equal((1.5f, 2, 22050), (stereo.length, stereo.channels, stereo.frequency));

        // The last granule position is a sample count per channel: 110250 / 44100 = 2.5 s.
        var ogg = new AudioClip("music", MinimalOgg(rate: 44100, lastGranule: 44100 * 5 / 2), "ogg");
        Assert.Equal((2.5f, 2, 44100), (ogg.length, ogg.channels, ogg.frequency));

        // Twelve bytes carry the WAV tags but no format or data chunk, and 80 zero bytes lack the
        // "OggS" mark; both must throw on construction.
        Assert.Throws<InvalidDataException>(() => new AudioClip("bad", Encoding.ASCII.GetBytes("RIFF....WAVE"), "wav"));
        Assert.Throws<InvalidDataException>(() => new AudioClip("bad", new byte[80], "ogg"));
    }

    // An identification page and a last page whose granule position gives the length.
    private static byte[] MinimalOgg(int rate, long lastGranule)
    {
        var bytes = new List<byte>();
        // Writes a 27-byte header and a segment table of one entry, which holds a packet length
        // below 255. Serial number, sequence and checksum stay zero.
        void Page(long granule, byte[] packet)
        {
            var header = new byte[27 + 1];
            Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
            header[26] = 1;
            header[27] = (byte)packet.Length;
            bytes.AddRange(header);
            bytes.AddRange(packet);
        }
        // Vorbis identification header: packet type 1, the "vorbis" mark, then the channel count
        // at byte 11 and the sample rate at byte 12.
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(0, id);
        Page(lastGranule, new byte[10]);
        return bytes.ToArray();
    }
}
