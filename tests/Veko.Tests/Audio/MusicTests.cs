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

        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm03");
        world.Host.Step(2);
        Assert.Equal(1, world.Log.Count(AudioTopic.Notice.BGM.PlayBegan));
        Assert.Single(world.Silent.StateOf(s.currentBGM).Started);

        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Step(2);
        Assert.Equal(("bgm01", 0.5f * 0.08f), (world.PlayingOn(s.currentBGM), s.currentBGM.volume));
        Assert.Equal(2, world.Log.Count(AudioTopic.Notice.BGM.PlayBegan));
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
    public void A_stop_during_a_fade_out_does_nothing_and_the_fade_ends_with_the_music_stopped_also_at_time_scale_0()
    {
        Engine.Time.timeScale = 0f;
        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm01");
        world.Host.Step(2);
        int stops = world.Log.Count(AudioTopic.Notice.StopBgmAndEnvFinished);  // starting music stops the old first
        Publisher.Publish(AudioTopic.Request.BGM.FadeOut, 3f);
        world.Host.Advance(1.5);
        float halfway = s.currentBGM.volume;
        Assert.InRange(halfway, 0.01f, 0.03f);

        Publisher.Publish(AudioTopic.Request.BGM.Stop);
        Assert.Equal(stops, world.Log.Count(AudioTopic.Notice.StopBgmAndEnvFinished));
        Assert.True(AudioService.isBgmNormalPlaying);

        world.Host.Advance(1.7);
        Assert.False(AudioService.isBgmNormalPlaying);
        Assert.False(s.triggered);
        Publisher.Publish(AudioTopic.Request.BGM.Stop);
        Assert.Equal(stops + 1, world.Log.Count(AudioTopic.Notice.StopBgmAndEnvFinished));
    }
}
