/*
 * Checks how voice requests become clip names, which channel plays them and when they are dropped.
 * The constructor fills a friend table and a fake sounds bundle, then Start sets the scene and
 * voice set in GameContext and starts the service. Tests publish a request, step the host so the
 * clip can be fetched and started, and read the channel, the bundle requests or the silent device.
 * Guide, tutorial and area lines are expected on singleVoice1, friend names on singleVoice2.
 */
using Engine;
using Master;
using Tellun;
using Veko.Service;
using AudioTopic = Veko.Service.Topic.Audio;
using RoVoice = Veko.GameContext.RoVoice;
using Scene = Brennow.Settings.Scene;
using Voice = Veko.Audio.Voice;

namespace Veko.Tests.Audio;

public sealed class VoiceTests : IDisposable
{
    private readonly AudioWorld world = new();

    public VoiceTests()
    {
        // The two character ids cover both name widths: 7 becomes ro3_frv_007 and 1200 becomes
        // ro3_frv_1200.
        new Friend().Initialize(new List<FriendEntity>
        {
            new() { id = 10001001, characterid = 7 },
            new() { id = 10002001, characterid = 1200 },
        });
        // The names listed here decide what can be heard. ro3_034 is absent on purpose of the
        // missing-line test, and the clips given 1.0 are the ones whose playing time the tests
        // step through.
        world.Bundles.Add("ro3_frv_007", 1.0).Add("ro3_frv_1200").Add("ro3_091").Add("ro1_091").Add("ro3_007", 1.0).Add("ro1_007")
            .Add("ro3_182").Add("ro3_016").Add("ro3_tutorial_005").Add("ro1_232").Add("ro3_211").Add("ro3_212");
    }

    public void Dispose() => world.Dispose();

    private AudioServiceInstance Start(Scene scene, RoVoice set, bool muteVoice = false)
    {
        // Scene and voice set are static state that the service consults when it handles a
        // request, so a test can also change them after the start.
        GameContext.currentScene = scene;
        GameContext.roVoice = set;
        return world.StartUp(muteVoice: muteVoice);
    }

    [Fact]
    public void The_title_line_comes_from_the_built_in_sounds_in_the_set_chosen_and_the_park_switches_to_Ro3_first()
    {
        var s = Start(Scene.Title, RoVoice.Ro1);
        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.GameTitle);
        world.Host.Step(2);
        Assert.Equal("ro1_004", world.PlayingOn(s.singleVoice1));
        Assert.Equal(RoVoice.Ro1, GameContext.roVoice);
        // An empty request list shows that the title line was found without asking the bundle.
        Assert.Empty(world.Bundles.Requests);

        GameContext.currentScene = Scene.Main;
        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.GameTitle);
        world.Host.Step(2);
        // In the main scene the same request first changes the stored set from Ro1 to Ro3, so both
        // the clip prefix and GameContext.roVoice differ from the title case.
        Assert.Equal("ro3_004", world.PlayingOn(s.singleVoice1));
        Assert.Equal(RoVoice.Ro3, GameContext.roVoice);
    }

    [Fact]
    public void Other_lines_come_from_the_sounds_bundle_and_a_missing_one_plays_nothing()
    {
        var s = Start(Scene.Main, RoVoice.Ro3);
        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.Menu);
        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.Challenge);
        world.Host.Step(2);
        // Both lines are asked for, in publishing order. The second has no clip, and its failure
        // leaves the first one playing.
        Assert.Equal(["sounds/ro3_016", "sounds/ro3_034"], world.Bundles.Requests);
        Assert.Equal("ro3_016", world.PlayingOn(s.singleVoice1));
    }

    [Fact]
    public void While_a_movie_plays_guide_lines_are_dropped_but_tutorial_lines_still_play()
    {
        var s = Start(Scene.Main, RoVoice.Ro3);
        GameContext.movieWorking = true;
        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.Menu);
        world.Host.Step(2);
        Assert.Null(world.PlayingOn(s.singleVoice1));
        // The guide line is dropped before its clip is looked up, since no bundle request was made
        // either.
        Assert.Empty(world.Bundles.Requests);

        Publisher.Publish(AudioTopic.Request.Voice.Tutorial, 5);
        world.Host.Step(2);
        Assert.Equal("ro3_tutorial_005", world.PlayingOn(s.singleVoice1));
    }

    /// <summary>
    /// The clip number is the set's first area clip plus area minus one. For Ro3 the first is 211,
    /// so area 2 gives 211 + 2 - 1 = 212; for Ro1 the first is 232.
    /// </summary>
    [Theory]
    [InlineData(RoVoice.Ro1, 1, "ro1_232")]
    [InlineData(RoVoice.Ro3, 1, "ro3_211")]
    [InlineData(RoVoice.Ro3, 2, "ro3_212")]
    public void An_area_name_is_numbered_from_the_sets_first_area_clip(RoVoice set, int area, string clip)
    {
        var s = Start(Scene.Title, set);
        Publisher.Publish(AudioTopic.Request.Voice.AreaName, area);
        world.Host.Step(2);
        Assert.Equal(clip, world.PlayingOn(s.singleVoice1));
    }

    [Fact]
    public void The_second_robot_not_discovered_plays_its_sample_line_unless_the_channel_is_busy()
    {
        var s = Start(Scene.Main, RoVoice.Ro3);
        Publisher.Publish(AudioTopic.Request.Voice.FriendName, AudioServiceInstance.GuideRobot2FriendId, false);
        world.Host.Step(2);
        Assert.Equal("ro3_007", world.PlayingOn(s.singleVoice2));

        Publisher.Publish(AudioTopic.Request.Voice.FriendName, AudioServiceInstance.GuideRobotFriendId, false);
        world.Host.Step(2);
        // The list still holds the first request alone, so a busy channel makes the service drop
        // the new one before it reaches the bundle.
        Assert.Equal(["sounds/ro3_007"], world.Bundles.Requests);

        // This outlasts the 1.0 clip, so the channel is free and the same request now gets
        // through.
        world.Host.Advance(1.1);
        Publisher.Publish(AudioTopic.Request.Voice.FriendName, AudioServiceInstance.GuideRobotFriendId, false);
        world.Host.Step(2);
        Assert.Equal("ro1_007", world.PlayingOn(s.singleVoice2));
    }

    [Fact]
    public void A_discovered_robot_says_the_robot_pair_on_the_guide_channel()
    {
        var s = Start(Scene.Main, RoVoice.Ro3);
        Publisher.Publish(AudioTopic.Request.Voice.FriendName, AudioServiceInstance.GuideRobot2FriendId, true);
        // The friend name request is turned into an ordinary guide request within the Publish
        // call, which is why it can be read from the log before a frame has run. That also moves
        // the line to singleVoice1.
        Assert.Equal(Voice.Pocobot, world.Log.Of(AudioTopic.Request.Voice.Play).Single().Arg1);
        world.Host.Step(2);
        Assert.Equal("ro3_182", world.PlayingOn(s.singleVoice1));
        Assert.Null(world.PlayingOn(s.singleVoice2));
    }

    [Fact]
    public void A_discovered_friends_name_is_followed_by_the_discovery_line_once_it_ends()
    {
        var s = Start(Scene.Main, RoVoice.Ro3);
        Publisher.Publish(AudioTopic.Request.Voice.FriendName, 10001001, true);
        world.Host.Step(2);
        Assert.Equal("ro3_frv_007", world.PlayingOn(s.singleVoice2));

        // The name clip lasts 1.0, so after 0.8 it must still be playing; the discovery line may
        // not cut it off.
        world.Host.Advance(0.8);
        Assert.Equal("ro3_frv_007", world.PlayingOn(s.singleVoice2));
        world.Host.RunUntil(() => world.PlayingOn(s.singleVoice2) == "ro3_091", 2, "discovery line");
        // Started proves the order and that nothing else was played on the channel in between.
        Assert.Equal(["ro3_frv_007", "ro3_091"], world.Silent.StateOf(s.singleVoice2).Started);
    }

    [Fact]
    public void Friend_names_use_four_digits_from_character_1000_and_an_unknown_friend_plays_nothing()
    {
        var s = Start(Scene.Main, RoVoice.Ro3);
        Publisher.Publish(AudioTopic.Request.Voice.FriendName, 99999999, false);
        world.Host.Step(2);
        // An id that is not in the friend table gives no clip name, so nothing is requested.
        Assert.Empty(world.Bundles.Requests);

        Publisher.Publish(AudioTopic.Request.Voice.FriendName, 10002001, false);
        world.Host.Step(2);
        Assert.Equal("ro3_frv_1200", world.PlayingOn(s.singleVoice2));
    }

    [Fact]
    public void A_voice_request_while_the_voice_option_is_muted_plays_silently_and_unmuting_makes_it_heard()
    {
        // The mute must be stored before the start, because StartUpWithStoredOptions reads it
        // then. The Start helper passes the mute as an argument and would bypass the store.
        SettingsStore.SetInt(Option.Voice.kMute, 1);
        GameContext.currentScene = Scene.Main;
        AudioService.StartUpWithStoredOptions();
        var s = world.Service;

        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.Menu);
        world.Host.Step(2);
        var play = world.Silent.EventsOf(s.singleVoice1).Single(e => e.Kind == Engine.Audio.AudioEventKind.Play);
        Assert.Equal(("ro3_016", true, 0.5f), (play.Clip, play.Mute, play.Volume));
        // Muting leaves the source running, so the line can become audible partway through when
        // the option changes.
        Assert.True(s.singleVoice1.isPlaying);

        Option.Voice.mute = false;
        Assert.False(world.Silent.StateOf(s.singleVoice1).Mute);
        // The fallback of 1 makes a missing entry fail the check, so it passes when unmuting
        // really wrote 0.
        Assert.Equal(0, SettingsStore.GetInt(Option.Voice.kMute, 1));
    }

    [Fact]
    public void The_stop_request_stops_both_voice_channels()
    {
        var s = Start(Scene.Main, RoVoice.Ro3);
        Publisher.Publish(AudioTopic.Request.Voice.Play, Voice.Menu);
        // The friend name uses the other voice channel, so it runs beside the guide line and one
        // stop request has two sources to end.
        Publisher.Publish(AudioTopic.Request.Voice.FriendName, 10001001, false);
        world.Host.Step(2);
        Assert.True(s.singleVoice1.isPlaying && s.singleVoice2.isPlaying);
        Publisher.Publish(AudioTopic.Request.Voice.Stop);
        Assert.False(s.singleVoice1.isPlaying || s.singleVoice2.isPlaying);
    }
}
