/*
 * Runs the audio service on a silent backend and checks how its eleven channels are set up, muted,
 * scaled and stopped. Requests go in as published messages or through the Option properties, which
 * also store their value; results are read from the channels, the backend's events and the topic
 * log. The channels form families: two for music, three for effects, two for voices, two looping
 * ones for ambience and two for its one-shot sounds. Bundle clips and resumed music come a frame
 * or more after the request, so tests step the host before they look.
 */
using Engine;
using Engine.Audio;
using Tellun;
using Veko.Service;
using AudioTopic = Veko.Service.Topic.Audio;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Audio;

public sealed class AudioServiceTests : IDisposable
{
    private readonly AudioWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Start_up_from_the_stored_options_makes_eleven_2D_channels_in_order()
    {
        // Voices start at half volume when nothing is stored; music and effects at full.
        AudioService.StartUpWithStoredOptions();
        var s = world.Service;

        Assert.Equal(AudioService.ObjectName, s.gameObject.name);
        // GetComponents returns the sources on the service's own object, so this fixes both their
        // number and their order.
        Assert.Equal(s.channels, s.GetComponents<AudioSource>());
        Assert.Equal(
            [(1f, true), (0f, true), (1f, false), (1f, false), (1f, false), (0.5f, false), (0.5f, false), (0.07f, true), (0f, true), (1f, false), (1f, false)],
            s.channels.Select(c => (c.volume, c.loop)));
        Assert.All(s.channels, c => Assert.Equal((0f, false, 0f, false, false), (c.spatialBlend, c.playOnAwake, c.reverbZoneMix, c.mute, c.isPlaying)));
        // Only the two looping ambience channels differ from 128.
        Assert.Equal(
            [128, 128, 128, 128, 128, 128, 128, 0, 0, 128, 128],
            s.channels.Select(c => c.priority));
        Assert.Equal((1f, 1f), (s.volumeBGM, s.volumeSE));
        Assert.Equal(25, s.audioClipSeJingle.Length);
        Assert.All(s.audioClipSeJingle, c => Assert.True(c.isEmpty));
        Assert.Equal(5, s.environmentSubAudioClip.Length);
        Assert.NotNull(s.GetComponent<AudioMonitor>());
    }

    [Fact]
    public void Stored_volumes_and_mutes_reach_their_channel_families()
    {
        SettingsStore.SetFloat(Option.BGM.kVolume, 0.5f);
        SettingsStore.SetFloat(Option.SE.kVolume, 0.25f);
        SettingsStore.SetFloat(Option.Voice.kVolume, 0.75f);
        SettingsStore.SetInt(Option.BGM.kMute, 1);
        SettingsStore.SetInt(Option.Voice.kMute, 1);
        AudioService.StartUpWithStoredOptions();
        var s = world.Service;

        // The looping ambience channel gets 0.5 * 0.07 = 0.035, while the one-shot ambience
        // channels start at the plain music volume of 0.5; a later volume change scales them too.
        // The music mute covers both ambience families.
        Assert.Equal(
            [(0.5f, true), (0f, true), (0.25f, false), (0.25f, false), (0.25f, false), (0.75f, true), (0.75f, true), (0.035f, true), (0f, true), (0.5f, true), (0.5f, true)],
            s.channels.Select(c => (c.volume, c.mute)));
    }

    [Fact]
    public void Start_up_while_running_does_nothing_and_shut_down_silences_and_forgets_everything()
    {
        var first = world.StartUp();
        world.Bundles.Add("bgm02", 10);
        world.LoadEffects();
        // A service is alive, so the call leaves the instance in place, whatever the arguments.
        AudioService.StartUp(0f, true, 0f, true, 0f, true);
        Assert.Same(first, AudioService.instance);

        Publisher.Publish(AudioTopic.Request.BGM.LoadAndPlay, "bgm02");
        Publisher.Publish(AudioTopic.Request.SE.PlayName, 6);
        // The music clip comes from the bundle a frame after the request, so a few frames pass
        // before the flags are read.
        world.Host.Step(3);
        Assert.True(AudioService.isBgmNormalPlaying && AudioService.isSingleSePlaying && AudioService.isBgmEnvNoon);

        AudioService.ShutDown();
        Assert.False(AudioService.isAlive);
        Assert.False(AudioService.isBgmNormalPlaying || AudioService.isBgmEnvPlaying || AudioService.isBgmEnvNoon || AudioService.isSingleSePlaying);
        Assert.Null(AudioService.lastBGMorEnvName);
        Assert.Empty(world.Silent.PlayingChannels);
        // Its subscriptions end at once, before the object goes at the end of the frame.
        Publisher.Publish(AudioTopic.Request.SE.PlayName, 6);
        Assert.False(first.singleSE.isPlaying);
        world.Host.Step();
        // The object converts to false once destroyed, which happens at the end of the frame, so
        // first was still readable above.
        Assert.False(first);
        // Shutting down with no service running must not throw.
        AudioService.ShutDown();

        var second = world.StartUp();
        Assert.NotSame(first, second);
        Assert.False(second.seJingleLoadFinished);
    }

    [Fact]
    public void Music_mute_changes_nothing_in_the_state_it_has_and_else_reaches_the_environment_channels()
    {
        var s = world.StartUp();
        // Counting backend events shows that repeating the current state touches no channel, which
        // reading mute alone could not.
        int before = world.Silent.Events.Count;
        Option.BGM.mute = false;
        Publisher.Publish(AudioTopic.Request.BGM.Mute, false);
        Assert.Equal(before, world.Silent.Events.Count);

        Option.BGM.mute = true;
        var music = new[] { s.currentBGM, s.nextBGM, s.currentEnvironmentBGM, s.nextEnvironmentBGM, s.oneShotEnvironment[0], s.oneShotEnvironment[1] };
        Assert.All(music, c => Assert.True(c.mute));
        Assert.All(s.channels.Except(music), c => Assert.False(c.mute));
        Assert.Equal(1, SettingsStore.GetInt(Option.BGM.kMute, 0));
    }

    [Fact]
    public void Effect_and_voice_mutes_and_volumes_reach_only_their_channels()
    {
        var s = world.StartUp();
        Option.SE.mute = true;
        Option.Voice.mute = true;
        Assert.Equal([s.oneShotSE, s.singleSE, s.jingleSE, s.singleVoice1, s.singleVoice2], s.channels.Where(c => c.mute));

        // The stored volume is capped at 1, but the service is sent the 1.5 unchanged.
        Option.SE.volume = 1.5f;
        Assert.Equal(1f, SettingsStore.GetFloat(Option.SE.kVolume, 0f));
        Assert.Equal(1.5f, s.volumeSE);
        Option.SE.volume = 0.4f;
        Option.Voice.volume = 0.3f;
        Assert.Equal((0.4f, 0.4f, 0.4f), (s.oneShotSE.volume, s.singleSE.volume, s.jingleSE.volume));
        Assert.Equal((0.3f, 0.3f), (s.singleVoice1.volume, s.singleVoice2.volume));
        Assert.Equal(1f, s.currentBGM.volume);
    }

    [Fact]
    public void Music_volume_sets_the_environment_channels_by_their_coefficients_but_not_during_a_crossfade()
    {
        var s = world.StartUp();
        Option.BGM.volume = 0.5f;
        // 0.5 * 0.07 = 0.035 for the looping channel and 0.5 * 0.2 = 0.1 for the one-shots; the
        // next channel stays at 0 until a crossfade raises it.
        Assert.Equal((0.5f, 0.035f, 0f, 0.1f, 0.1f), (s.volumeBGM, s.currentEnvironmentBGM.volume, s.nextEnvironmentBGM.volume, s.oneShotEnvironment[0].volume, s.oneShotEnvironment[1].volume));

        Publisher.Publish(AudioTopic.Request.BGM.Crossfade, AudioClip.Create("next", new short[22050 * 4], 1, 22050), 2f);
        // The crossfade has begun by the time its publish returns, so this volume is dropped
        // without a frame in between.
        Publisher.Publish(AudioTopic.Request.BGM.Volume, 1f);
        Assert.Equal(0.5f, s.volumeBGM);
    }

    [Fact]
    public void Closing_a_friend_sheet_stops_both_voices_and_other_modals_do_not()
    {
        var s = world.StartUp();
        // Both clips last 5 s, so they are still playing when the sheet closes. The friend clip's
        // 007 matches characterid 7.
        world.Bundles.Add("ro3_016", 5).Add("ro3_frv_007", 5);
        Master.Friend friends = new();
        friends.Initialize(new List<Master.FriendEntity> { new() { id = 10001001, characterid = 7 } });
        GameContext.currentScene = Scene.Main;
        Publisher.Publish(AudioTopic.Request.Voice.Play, Veko.Audio.Voice.Menu);
        Publisher.Publish(AudioTopic.Request.Voice.FriendName, 10001001, false);
        world.Host.Step(2);

        Publisher.Publish("Modal.Notice.Closed", "OptionModal");
        Assert.True(s.singleVoice1.isPlaying && s.singleVoice2.isPlaying);
        Publisher.Publish("Modal.Notice.Closed", "FriendsDetailModalCategory2");
        Assert.False(s.singleVoice1.isPlaying || s.singleVoice2.isPlaying);
    }

    [Theory]
    [InlineData("Title", Scene.Main, false)]
    [InlineData("FriendList", Scene.Main, true)]
    [InlineData("Main", Scene.FriendList, false)]
    [InlineData("Main", Scene.Challenge, true)]
    [InlineData("Main", Scene.OpeningMovie, true)]
    [InlineData("WumoTalk", Scene.WumoTalkList, true)]
    [InlineData("Main", Scene.WumoTalkList, false)]
    [InlineData("Main", Scene.Gacha, false)]
    [InlineData("Splash", Scene.Title, false)]
    public void A_scene_change_resumes_the_park_music_one_frame_later_by_the_next_scene(string previous, Scene next, bool resumes)
    {
        world.StartUp();
        world.Host.Step();  // the monitor subscribes at its first frame
        Publisher.Publish("Scene.Notice.ChangeCompleted", previous, next);
        Assert.Equal(0, world.Log.Count(AudioTopic.Request.BGMorEnv.RePlay));
        world.Host.Step();
        Assert.Equal(resumes ? 1 : 0, world.Log.Count(AudioTopic.Request.BGMorEnv.RePlay));
    }

    [Fact]
    public void Entering_the_park_during_an_area_change_does_not_resume()
    {
        world.StartUp();
        world.Host.Step();
        // AudioWorld puts this flag back on disposal, so it does not leak into other tests.
        GameContext.areaChangeWorking = true;
        Publisher.Publish("Scene.Notice.ChangeCompleted", "AreaList", Scene.Main);
        // Two frames, one more than a resume needs, so a late one would be caught.
        world.Host.Step(2);
        Assert.Equal(0, world.Log.Count(AudioTopic.Request.BGMorEnv.RePlay));
    }

    [Fact]
    public void The_service_object_outlives_scene_loads()
    {
        var s = world.StartUp();
        // A plain object as the control: its destruction proves that the load really replaced the
        // scene.
        var stays = new GameObject("scene object");
        Engine.SceneManagement.SceneManager.Register("Next", _ => new GameObject("next scene object"));
        Engine.SceneManagement.SceneManager.LoadSceneAsync("Next");
        world.Host.Step(3);
        Assert.False(stays);
        Assert.True(s);
        Assert.True(AudioService.isAlive);
    }
}
