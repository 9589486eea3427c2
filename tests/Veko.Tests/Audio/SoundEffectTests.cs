/*
 * Checks the sound effect side of the audio service by publishing requests and reading what
 * reached its channels. Each test gets a new AudioWorld, whose StartUp returns the running service
 * instance. Requests go out through Publisher, the host is stepped where a result needs frames,
 * and results are read from the service's sources, the message log or the silent device's event
 * record. Clips must be loaded with LoadEffects before a play request can be heard, so most tests
 * start with that call.
 */
using Tellun;
using Veko.Service;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Tests.Audio;

public sealed class SoundEffectTests : IDisposable
{
    private readonly AudioWorld world = new();
    private readonly AudioServiceInstance s;

    /// <summary>
    /// The field initializer creates the world before this body runs, so StartUp has a world to
    /// work in.
    /// </summary>
    public SoundEffectTests() => s = world.StartUp();

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_effect_before_loading_is_silent_and_after_the_notice_it_is_heard()
    {
        Publisher.Publish(AudioTopic.Request.SE.PlayName, 3);
        // The clip table already has a slot for number 3 before loading. Its clip is empty, so the
        // request finds an entry but nothing starts.
        Assert.True(s.audioClipSeJingle[3].isEmpty);
        world.Host.Step();
        Assert.Null(world.PlayingOn(s.singleSE));

        world.LoadEffects();
        Assert.Equal(1, world.Log.Count("Audio.Notice.SE.LoadAllFninished"));
        // The order fixes the numbering that requests use: SE01 to SE19 fill indexes 0 to 18 and
        // JINGLE01 to JINGLE06 fill 19 to 24. Request number 3 is therefore SE04.
        Assert.Equal(
            [.. Enumerable.Range(1, 19).Select(n => $"SE{n:D2}"), .. Enumerable.Range(1, 6).Select(n => $"JINGLE{n:D2}")],
            s.audioClipSeJingle.Select(c => c.name));
        Assert.All(s.audioClipSeJingle, c => Assert.True(c.length > 0));

        Publisher.Publish(AudioTopic.Request.SE.PlayName, 3);
        world.Host.Step();
        Assert.Equal("SE04", world.PlayingOn(s.singleSE));
        Assert.True(AudioService.isSingleSePlaying);
    }

    [Fact]
    public void A_second_load_request_after_loading_answers_at_once_without_loading()
    {
        world.LoadEffects();
        var loaded = s.audioClipSeJingle.ToArray();
        Publisher.Publish(AudioTopic.Request.SE.LoadAll);
        // No frame is run between the request and this count, so the second notice must be sent
        // during the Publish call itself.
        Assert.Equal(2, world.Log.Count(AudioTopic.Notice.SE.LoadAllFinished));
        Assert.Equal(loaded, s.audioClipSeJingle);
    }

    [Fact]
    public void Two_load_requests_at_once_both_load_and_both_announce()
    {
        // Both requests go out before a frame is run, so the second arrives while the first load
        // is unfinished and cannot take the already loaded path.
        Publisher.Publish(AudioTopic.Request.SE.LoadAll);
        Publisher.Publish(AudioTopic.Request.SE.LoadAll);
        world.Host.RunUntil(() => world.Log.Count(AudioTopic.Notice.SE.LoadAllFinished) == 2, 5);
        Assert.True(s.seJingleLoadFinished);
    }

    /// <summary>
    /// The expected value is effect volume times the clip's coefficient. Clip 19 at 0.5 gives 0.15,
    /// a coefficient of 0.3, and clip 4 gives 0.1, a coefficient of 0.2. Numbers outside 0 to 24
    /// use a coefficient of 1, so -1 and 25 return the effect volume unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0.25f)]
    [InlineData(11, 1f, 0.1f)]
    [InlineData(23, 1f, 0.2f)]
    [InlineData(24, 1f, 0.2f)]
    [InlineData(19, 0.5f, 0.15f)]
    [InlineData(4, 0.5f, 0.1f)]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(-1, 0.5f, 0.5f)]
    [InlineData(25, 0.5f, 0.5f)]
    public void Each_clip_plays_at_the_effect_volume_times_its_coefficient(int number, float effectVolume, float expected)
    {
        Publisher.Publish(AudioTopic.Request.SE.Volume, effectVolume);
        Assert.Equal(expected, s.GetSEVolume(number), 5);
        // Numbers outside the table have no clip to play, so for them the test ends with the
        // volume calculation.
        if (number is < 0 or > 24) return;

        world.LoadEffects();
        Publisher.Publish(AudioTopic.Request.SE.PlayName, number);
        Publisher.Publish(AudioTopic.Request.SE.PlayJingleName, number);
        Assert.Equal((expected, expected), (s.singleSE.volume, s.jingleSE.volume), new ToleranceComparer());
        Assert.Equal(expected, world.Silent.StateOf(s.singleSE).Volume, 5);
    }

    [Fact]
    public void On_the_effect_channel_only_the_second_of_two_effects_is_heard_and_a_jingle_sounds_beside_it()
    {
        world.LoadEffects();
        Publisher.Publish(AudioTopic.Request.SE.PlayName, Veko.Audio.SE.Decide);
        Publisher.Publish(AudioTopic.Request.SE.PlayName, Veko.Audio.SE.Cancel);
        Publisher.Publish(AudioTopic.Request.SE.PlayJingleName, Veko.Audio.JINGLE.NewFriend);
        world.Host.Step();

        Assert.Equal("SE02", world.PlayingOn(s.singleSE));
        Assert.Equal("JINGLE01", world.PlayingOn(s.jingleSE));
        // Started keeps the first effect too: it did start, and the second replaced it on the same
        // source before a frame was run.
        Assert.Equal(["SE01", "SE02"], world.Silent.StateOf(s.singleSE).Started);

        Publisher.Publish(AudioTopic.Request.SE.Stop);
        Publisher.Publish(AudioTopic.Request.SE.JingleStop);
        Assert.False(s.singleSE.isPlaying || s.jingleSE.isPlaying);
    }

    [Fact]
    public void One_shot_effects_overlap_at_their_volume_scale()
    {
        world.LoadEffects();
        Publisher.Publish(AudioTopic.Request.SE.Volume, 0.5f);
        Publisher.Publish(AudioTopic.Request.SE.OneShotName, 5);
        Publisher.Publish(AudioTopic.Request.SE.OneShotName, 5);

        // One-shots add up on their source instead of replacing each other. The expected 0.125 is
        // the channel volume 0.5 times a scale of 0.25.
        Assert.Equal(2, s.oneShotSE.oneShotCount);
        // The scale multiplies the channel's own volume, which is the effect volume.
        Assert.All(world.Silent.EventsOf(s.oneShotSE).Where(e => e.Kind == Engine.Audio.AudioEventKind.OneShot),
            e => Assert.Equal(0.5f * 0.5f * 0.5f, e.Volume, 5));
    }

    [Theory]
    [InlineData(Config.UrlType.Help)]
    [InlineData(Config.UrlType.AttractionRanking)]
    public void Every_web_page_opens_with_effect_3(Config.UrlType page)
    {
        world.LoadEffects();
        Publisher.Publish(AudioTopic.Request.SE.PlayWebView, page);
        Assert.Equal("SE04", world.PlayingOn(s.singleSE));
    }

    [Fact]
    public void A_muted_effect_channel_still_plays_and_times_its_clip()
    {
        world.LoadEffects();
        Option.SE.mute = true;
        Publisher.Publish(AudioTopic.Request.SE.PlayName, 0);
        var played = world.Silent.EventsOf(s.singleSE).Last(e => e.Kind == Engine.Audio.AudioEventKind.Play);
        Assert.True(played.Mute);
        // The extra 0.1 carries the clock past the clip's end, which shows that a muted clip still
        // runs out by itself.
        world.Host.Advance(s.singleSE.clip!.length + 0.1);
        Assert.False(s.singleSE.isPlaying);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 1e-5 && Math.Abs(a.Item2 - b.Item2) < 1e-5;
        /// <summary>
        /// A constant hash keeps the comparer's contract: two pairs that are equal within the
        /// tolerance must also have equal hashes, which hashing the raw floats would not ensure.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
