/*
 * Checks how music requests start, switch, fade, crossfade and stop on the service's two music
 * channels. The service starts with a music volume of 0.5, and music asked for by name plays at
 * that volume times a factor of its own. Requests are published, then the host is advanced so that
 * loads and fades can proceed. The triggered flag must be clear once a fade or crossfade has ended
 * or been cut short.
 */
using Tellun;
using Veko.Service;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Tests.Audio;

public sealed class MusicTests : IDisposable
{
    private readonly AudioWorld world = new();
    private readonly AudioServiceInstance s;

    public MusicTests() => s = world.StartUp(bgm: 0.5f);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_same_music_goes_on_and_another_one_switches_with_a_notice_at_its_own_loudness()
    {
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm03");
        world.Host.Step(2);
        Assert.Equal(("bgm03", 0.5f * 0.15f), (world.PlayingOn(s.currentBGM), s.currentBGM.volume));
        Assert.Equal("bgm03", AudioService.lastHabitoryBGMorEnvName);
        Assert.Equal(1, world.Log.Count(AudioTopic.Notice.BGM.PlayBegan));

        // Asking for the music already playing must neither restart it nor send another notice.
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm03");
        world.Host.Step(2);
        Assert.Equal(1, world.Log.Count(AudioTopic.Notice.BGM.PlayBegan));
        Assert.Single(world.Silent.StateOf(s.currentBGM).Started);

        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Step(2);
        Assert.Equal(("bgm01", 0.5f * 0.08f), (world.PlayingOn(s.currentBGM), s.currentBGM.volume));
        Assert.Equal(2, world.Log.Count(AudioTopic.Notice.BGM.PlayBegan));
        // bgm01 is playing, yet the remembered name stays bgm03, so not every piece of music
        // replaces it.
        Assert.Equal("bgm03", AudioService.lastHabitoryBGMorEnvName);
    }

    [Fact]
    public void Music_missing_from_the_bundle_plays_nothing()
    {
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm04");
        world.Host.Step(3);
        Assert.False(AudioService.isBgmNormalPlaying);
        Assert.Equal(0, world.Log.Count(AudioTopic.Notice.BGM.PlayBegan));
    }

    [Fact]
    public void A_stop_during_a_fade_out_ends_the_fade_and_stops_at_once_also_at_time_scale_0()
    {
        Engine.Time.timeScale = 0f;
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Step(2);
        int stops = world.Log.Count(AudioTopic.Notice.StopBgmAndEnvFinished);  // starting music stops the old first
        Publisher.Publish(AudioTopic.Request.BGM.FadeOut, 3f);
        world.Host.Advance(1.5);
        // Half of the 3 s fade takes the volume from 0.5 * 0.08 = 0.04 to about 0.02, although the
        // time scale is 0.
        Assert.InRange(s.currentBGM.volume, 0.01f, 0.03f);

        Publisher.Publish(AudioTopic.Request.BGM.Stop);
        // Checked without a frame in between, so the stop must take effect within the publish.
        Assert.Equal(stops + 1, world.Log.Count(AudioTopic.Notice.StopBgmAndEnvFinished));
        Assert.False(AudioService.isBgmNormalPlaying);
        Assert.False(s.triggered);
    }

    [Fact]
    public void New_music_during_a_fade_out_keeps_playing_at_its_own_loudness()
    {
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Step(2);
        Publisher.Publish(AudioTopic.Request.BGM.FadeOut, 3f);
        world.Host.Advance(1);
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm03");
        // Longer than the 2 s the fade had left, so a fade still running would have lowered or
        // stopped the new music.
        world.Host.Advance(4);

        Assert.Equal(("bgm03", 0.5f * 0.15f), (world.PlayingOn(s.currentBGM), s.currentBGM.volume));
        Assert.False(s.triggered);
    }

    [Fact]
    public void The_same_music_asked_for_during_its_fade_out_comes_back_to_its_loudness()
    {
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Step(2);
        Publisher.Publish(AudioTopic.Request.BGM.FadeOut, 3f);
        world.Host.Advance(1);
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Advance(4);

        Assert.Equal(("bgm01", 0.5f * 0.08f), (world.PlayingOn(s.currentBGM), s.currentBGM.volume));
        // Still one notice: the volume comes back without a fresh start of the clip.
        Assert.Equal(1, world.Log.Count(AudioTopic.Notice.BGM.PlayBegan));
    }

    [Fact]
    public void A_crossfade_ends_with_the_new_clip_at_the_option_volume_and_the_old_channel_stopped()
    {
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Step(2);
        var old = s.currentBGM;
        var next = Engine.Audio.AudioClip.Create("next", new short[44100], 1, 22050);
        Publisher.Publish<Engine.Audio.AudioClip?, float>(AudioTopic.Request.BGM.Crossfade, next, 2f);
        world.Host.Advance(1);
        // Halfway through the 2 s, the incoming channel is near half of 0.5.
        Assert.InRange(s.nextBGM.volume, 0.2f, 0.3f);
        Publisher.Publish(AudioTopic.Request.BGM.FadeOut, 1f);  // ignored while the crossfade runs
        world.Host.Advance(1.5);

        // A clip handed in directly ends at the plain 0.5, with no factor of its own.
        Assert.Equal(("next", 0.5f), (world.PlayingOn(s.currentBGM), s.currentBGM.volume));
        Assert.False(old.isPlaying);
        // The two channels trade roles, so the old one is ready for the next crossfade.
        Assert.Same(old, s.nextBGM);
        Assert.False(s.triggered);
    }
}
