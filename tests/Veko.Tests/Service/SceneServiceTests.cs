/*
 * Checks how the scene service changes, adds and deletes scenes, by publishing requests on the bus
 * and reading the topics it publishes in return. The constructor resets the static state, starts a
 * host on the Title scene, then creates the topic log and the fake background frame before the
 * service starts. A change covers the screen with the frame, loads the target, publishes the
 * completed notice and then sends the frame back. Tests run the host until the expected notice
 * count is reached and compare frame numbers, frame requests and GameContext. The bus, the service
 * and GameContext are static, so the tests share the bus collection and run one after another.
 */
using System.Collections;
using Brennow.Service;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.SceneManagement;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Service;

/// <summary>
/// The scene service on the headless host: every scene is a small registered test scene, and a
/// stand-in background frame answers each request one frame later.
/// </summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class SceneServiceTests : IDisposable
{
    /// <summary>
    /// Carries the name of the scene left as a string, then the scene entered as an enum value. It
    /// is published before the frame is asked to go back.
    /// </summary>
    private const string Completed = "Scene.Notice.ChangeCompleted";

    /// <summary>
    /// Filled by the registered scenes as they load. A later load of the same scene overwrites the
    /// number, and a missing key means the scene was never loaded.
    /// </summary>
    private readonly Dictionary<string, int> loadedAtFrame = new();
    /// <summary>
    /// Whether normal background music was playing at the moment each scene loaded; read by the
    /// music wait test.
    /// </summary>
    private readonly Dictionary<string, bool> musicAtLoad = new();
    private readonly HeadlessHost host;
    private readonly TopicLog log;
    private readonly FakeBackGroundFrame frame;

    /// <summary>
    /// Order matters: static state is reset before the host starts, and the log and the fake frame
    /// are listening before the service can publish anything.
    /// </summary>
    public SceneServiceTests()
    {
        Deliver.ResetForTests();
        DataCache.ResetForTests();
        CompositionRoot.InstallSeams();
        ResetContext();
        // The host starts in Title, so RegisterScenes has to supply that scene too; it does so by
        // covering the whole enum.
        host = new HeadlessHost(startScene: nameof(Scene.Title), configure: RegisterScenes);
        log = new TopicLog();
        frame = FakeBackGroundFrame.Create();
        SceneService.StartUp();
    }

    /// <summary>
    /// Takes things down in reverse, with the service ended while the bus and the host still exist.
    /// The static state is then reset again so that nothing carries over into the next test in the
    /// collection.
    /// </summary>
    public void Dispose()
    {
        SceneService.ShutDown();
        log.Dispose();
        host.Dispose();
        CompositionRoot.InstallSeams();
        DataCache.ResetForTests();
        ResetContext();
        Deliver.ResetForTests();
    }

    private void RegisterScenes()
    {
        // Goes through the enum itself, so a new scene value is registered without a change here.
        foreach (Scene scene in Enum.GetValues<Scene>())
        {
            string name = scene.ToString();
            SceneManager.Register(name, _ =>
            {
                new GameObject(name + " Controller");
                loadedAtFrame[name] = Time.frameCount;
                musicAtLoad[name] = AudioService.isBgmNormalPlaying;
            });
        }
    }

    /// <summary>
    /// Called before and after each test, because these fields are static. The voice flag starts as
    /// true and the other flags as false, so a test can tell a value the service set from one it
    /// left alone.
    /// </summary>
    private static void ResetContext()
    {
        GameContext.currentScene = Scene.Splash;
        GameContext.gamePhase = GameContext.GP.NotSet;
        GameContext.firstApiAreaCallFinished = false;
        GameContext.areaListImmediatelyAfterUnlockAll = false;
        GameContext.areaListStartRoVoiceOn = true;
        GameContext.areaListDefaultTabIsRestore = false;
        GameContext.wumoTalkPlaying = false;
        GameContext.movieWorking = false;
        Time.timeScale = 1;
    }

    private static void Change(Scene scene) => Publisher.Publish("Scene.Request.Change", scene);

    /// <summary>
    /// The count is the total since the test began, not the number of new notices. It is compared
    /// for equality, so an unexpected extra notice makes the wait run into its 20 s limit.
    /// </summary>
    private void RunUntilCompleted(int count = 1) =>
        host.RunUntil(() => log.Count(Completed) == count, 20, "change completed " + count);

    private void ChangeAndWait(Scene scene)
    {
        // Read before the request is published, so the helper can be called several times in one
        // test.
        int before = log.Count(Completed);
        Change(scene);
        RunUntilCompleted(before + 1);
    }

    /// <summary>
    /// Looks at the latest entry and throws if the topic was never published, so wait for the topic
    /// first.
    /// </summary>
    private int FrameOf(string topic) => log.Of(topic).Last().Frame;

    /// <summary>
    /// The time scale of 0 shows that the pause runs on real time: a scaled wait would never end.
    /// </summary>
    [Theory]
    [InlineData(Scene.Main, 1f)]
    [InlineData(Scene.Main, 0f)]
    [InlineData(Scene.FriendList, 0f)]
    public void Every_target_but_the_conversation_pauses_two_tenths_of_real_time_first(Scene target, float timeScale)
    {
        Time.timeScale = timeScale;
        int requested = Time.frameCount;
        double start = host.Now;
        Change(target);
        host.RunUntil(() => log.Count("BackGroundFrame.Request.DepthFront") == 1, 5);

        // The lower bound allows for rounding. The upper one allows two frames, because the pause
        // can end only on a frame boundary.
        Assert.InRange(host.Now - start, 0.2 - 1e-6, 0.2 + 2 * host.FrameSeconds);
        // 0.2 s is 12 frames at 60 frames a second.
        Assert.True(FrameOf("BackGroundFrame.Request.DepthFront") - requested >= 12);
        RunUntilCompleted();
        Assert.Equal(target.ToString(), SceneService.nowScene);
    }

    [Fact]
    public void The_conversation_starts_without_a_pause()
    {
        int requested = Time.frameCount;
        Change(Scene.WumoTalk);
        // No frame has been run since the request, so the cover is asked for within the Publish
        // call itself.
        Assert.Equal(requested, FrameOf("BackGroundFrame.Request.DepthFront"));
        Assert.Equal("DepthFront(LoadingToWumoTalk)", frame.Requests[0]);
    }

    [Fact]
    public void Requests_while_running_are_dropped_and_one_made_on_the_completed_notice_is_taken()
    {
        Change(Scene.FriendList);
        // Three frames fall well inside the opening pause of 0.2 s, so the change is still running
        // when the next requests arrive.
        host.Step(3);
        Change(Scene.Gacha);
        Publisher.Publish("Scene.Request.Add", Scene.InitializeLoading);
        Publisher.Publish("Scene.Request.Delete", Scene.Title);
        Assert.True(SceneService.isRunning);

        var accepted = new List<bool>();
        using var onCompleted = new Subscriber();
        onCompleted.Subscribe<string, Scene>(Completed, (_, entered) =>
        {
            // The notice is also published for the change to Main; without this check that one
            // would ask for Main again.
            if (entered != Scene.FriendList) return;
            Change(Scene.Main);
            // True only if the service was already free when it published the notice and took the
            // new change at once.
            accepted.Add(SceneService.isRunning);
        });
        RunUntilCompleted();
        Assert.Equal([true], accepted);
        RunUntilCompleted(2);

        // Two covers for two accepted changes, FriendList and Main; the dropped Gacha request
        // never reached the frame.
        Assert.Equal(2, log.Count("BackGroundFrame.Request.DepthFront"));
        Assert.Equal(0, log.Count("Scene.Notice.AddCompleted") + log.Count("Scene.Notice.DeleteCompleted"));
        Assert.Equal(nameof(Scene.Main), SceneService.nowScene);
        Assert.False(loadedAtFrame.ContainsKey(nameof(Scene.Gacha)));
    }

    [Fact]
    public void The_change_is_done_before_the_frame_goes_back_and_a_second_change_is_taken_while_it_does()
    {
        // Holds back only the answer to going back: the cover is still answered, or the first
        // change could not complete.
        frame.Hold = true;
        Change(Scene.OpeningMovie);
        RunUntilCompleted();
        Assert.False(SceneService.isRunning);
        Assert.True(log.Entries.FindIndex(e => e.Topic == Completed) < log.Entries.FindIndex(e => e.Topic == "BackGroundFrame.Request.DepthBack"));

        // The frame has not gone back (and never does here): a second change still runs to its end.
        host.Step(5);
        Change(Scene.Title);
        Assert.True(SceneService.isRunning);
        RunUntilCompleted(2);
        // The second change has no DepthBack yet, because the wait ends on its completed notice,
        // which comes before that request.
        Assert.Equal(["DepthFront(LoadingNormal)", "DepthBack", "DepthFront(LoadingNormal)"], frame.Requests);
        Assert.Equal(nameof(Scene.Title), SceneService.nowScene);
        Assert.Equal((nameof(Scene.OpeningMovie), Scene.Title), ((string)log.Of(Completed).Last().Arg1!, (Scene)log.Of(Completed).Last().Arg2!));

        // The first change's late answer ends its wait and leaves the service idle.
        frame.Hold = false;
        host.Step(3);
        Assert.False(SceneService.isRunning);
        // One more full change shows that the late answer did not leave the service stuck.
        ChangeAndWait(Scene.FriendList);
    }

    /// <summary>
    /// The flag replaces the requested scene: Main is asked for, AreaList is loaded, and the notice
    /// and GameContext both name AreaList. The service leaves the flag set, as the check below
    /// shows.
    /// </summary>
    [Fact]
    public void An_area_list_after_unlocking_everything_is_entered_whatever_was_asked()
    {
        GameContext.areaListImmediatelyAfterUnlockAll = true;
        ChangeAndWait(Scene.Main);

        Assert.Equal(nameof(Scene.AreaList), SceneService.nowScene);
        Assert.Equal(Scene.AreaList, GameContext.currentScene);
        Assert.Equal(Scene.AreaList, log.Of(Completed).Single().Arg2);
        Assert.Equal(GameContext.GP.AreaSetupFirstTime, GameContext.gamePhase);
        Assert.False(GameContext.areaListStartRoVoiceOn);
        Assert.True(GameContext.areaListImmediatelyAfterUnlockAll);
        Assert.False(loadedAtFrame.ContainsKey(nameof(Scene.Main)));
    }

    /// <summary>
    /// Coming from Challenge or WumoTalk restores the tab, and only WumoTalk silences the voice.
    /// The FriendList row expects the same values that ResetContext sets.
    /// </summary>
    [Theory]
    [InlineData(Scene.Challenge, true, true)]
    [InlineData(Scene.WumoTalk, true, false)]
    [InlineData(Scene.FriendList, false, true)]
    public void The_area_list_takes_its_tab_and_voice_from_the_scene_left(Scene from, bool restoreTab, bool voice)
    {
        var config = new ServerConfig(new Dictionary<string, object?> { ["generation_lock_publish"] = true });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
        ChangeAndWait(from);
        ChangeAndWait(Scene.AreaList);

        Assert.Equal(restoreTab, GameContext.areaListDefaultTabIsRestore);
        Assert.Equal(voice, GameContext.areaListStartRoVoiceOn);
    }

    [Fact]
    public void Entering_the_park_sets_the_phase_by_whether_an_area_call_has_been_made()
    {
        ChangeAndWait(Scene.Main);
        Assert.Equal(GameContext.GP.AreaSetupFirstTime, GameContext.gamePhase);
        GameContext.firstApiAreaCallFinished = true;
        // Leaves Main so that it can be entered again, this time with the area call marked as
        // finished.
        ChangeAndWait(Scene.FriendList);
        ChangeAndWait(Scene.Main);
        Assert.Equal(GameContext.GP.AreaSetupAfterSecondTime, GameContext.gamePhase);
    }

    /// <summary>Starts the music again whenever it has stopped: a scene change cannot wait it out.</summary>
    private static IEnumerator PlayAgain(AudioClip song)
    {
        // Checks once per frame and never ends by itself, so the music is started again soon after
        // every stop.
        while (true)
        {
            if (!AudioService.isBgmNormalPlaying) Publisher.Publish("Audio.Request.BGM.Play", "song", song);
            yield return null;
        }
    }

    /// <summary>
    /// The limit is counted in frames, each worth one fixed step: 3 / 0.02 gives 150 frames and 3 /
    /// 0.1 gives 30. One extra frame is allowed. Without restarted music the wait ends after a
    /// single frame.
    /// </summary>
    public static TheoryData<string, float, int, int> MusicWaits => new()
    {
        // music state, fixed-update interval, fewest and most frames from the stop to the load
        { "none", 0.02f, 1, 1 },
        { "playing", 0.02f, 1, 1 },
        { "started again after the stop", 0.02f, 150, 151 },
        { "started again after the stop", 0.1f, 30, 31 },
    };

    [Theory]
    [MemberData(nameof(MusicWaits))]
    public void Entering_the_printer_waits_for_the_music_at_most_three_fixed_seconds(string music, float fixedStep, int fewest, int most)
    {
        Time.fixedDeltaTime = fixedStep;
        AudioService.StartUp(1, false, 1, false, 1, false);
        try
        {
            // If no stop is ever published, this start value makes the computed wait hugely
            // negative, and the range check fails.
            int stopFrame = int.MaxValue;
            using var watch = new Subscriber();
            watch.Subscribe("Audio.Request.BGM.Stop", () => stopFrame = Time.frameCount);
            // One minute of silence at 22050 samples a second, long enough not to end by itself
            // during the wait.
            var song = AudioClip.Create("song", new short[22050 * 60], 1, 22050);
            if (music != "none") Publisher.Publish("Audio.Request.BGM.Play", "song", song);
            if (music == "started again after the stop")
                Veko.Tests.Bundles.RoutineRunner.Create().StartRoutine(PlayAgain(song));
            Assert.Equal(music != "none", AudioService.isBgmNormalPlaying);

            ChangeAndWait(Scene.Gacha);

            // The load is asked for in the frame the wait ends and happens at the start of the next.
            int waited = loadedAtFrame[nameof(Scene.Gacha)] - 1 - stopFrame;
            Assert.InRange(waited, fewest, most);
            // Music is still playing at the load only when it was restarted, which shows that the
            // wait ended by its limit and not by silence.
            Assert.Equal(music != "started again after the stop", !musicAtLoad[nameof(Scene.Gacha)]);
        }
        finally
        {
            // Only this test starts the audio service, so it is ended here and not in Dispose.
            AudioService.ShutDown();
        }
    }

    [Fact]
    public void A_conversation_round_trip_drives_the_frame_and_the_music()
    {
        ChangeAndWait(Scene.WumoTalk);
        Assert.True(GameContext.wumoTalkPlaying);
        Assert.Equal("bgm02", log.Of("Audio.Request.BGM.LoadAndPlay").Single().Arg1);
        ChangeAndWait(Scene.Title);

        Assert.False(GameContext.wumoTalkPlaying);
        // The canvas is switched off once the conversation is covered and on again before the next
        // cover. The closing DepthBack is absent because the wait ends on the completed notice
        // before it.
        Assert.Equal(
            ["DepthFront(LoadingToWumoTalk)", "CanvasSetActive(False)", "DepthBack", "CanvasSetActive(True)", "DepthFront(LoadingNormal)"],
            frame.Requests);
        Assert.Equal([(nameof(Scene.Title), Scene.WumoTalk), (nameof(Scene.WumoTalk), Scene.Title)],
            log.Of(Completed).Select(e => ((string)e.Arg1!, (Scene)e.Arg2!)));
    }

    [Fact]
    public void Leaving_the_opening_movie_clears_its_flag_and_the_previous_scene_is_kept()
    {
        Assert.Equal("", SceneService.prevScene);
        ChangeAndWait(Scene.OpeningMovie);
        // Set by hand, as the registered test scene plays no movie; the next change has to clear
        // it.
        GameContext.movieWorking = true;
        Assert.Equal(nameof(Scene.Title), SceneService.prevScene);

        ChangeAndWait(Scene.Title);
        Assert.False(GameContext.movieWorking);
        Assert.Equal(nameof(Scene.OpeningMovie), SceneService.prevScene);
    }

    [Fact]
    public void Every_change_stops_the_friend_appear_polling_once_the_frame_covers_the_screen()
    {
        // Alive when the frame has covered the screen, gone once the change is through.
        var aliveAtCover = new List<bool>();
        using var watch = new Subscriber();
        watch.Subscribe("BackGroundFrame.Notice.DepthFrontFinished", () => aliveAtCover.Add(Veko.Main.FriendAppearCheckService.isAlive));
        foreach (var scene in new[] { Scene.Main, Scene.FriendList })
        {
            // Started anew in each round, because the change before it ended the polling.
            Veko.Main.FriendAppearCheckService.StartUp();
            ChangeAndWait(scene);
            Assert.False(Veko.Main.FriendAppearCheckService.isAlive);
        }
        // One entry per change, both true: the polling outlives the pause and the cover, and is
        // stopped only after that.
        Assert.Equal([true, true], aliveAtCover);
    }

    [Fact]
    public void Scenes_are_added_beside_and_deleted_with_their_notices()
    {
        Publisher.Publish("Scene.Request.Add", Scene.InitializeLoading);
        Assert.True(SceneService.isRunning);
        host.RunUntil(() => log.Count("Scene.Notice.AddCompleted") == 1, 5);
        Assert.Equal(Scene.InitializeLoading, log.Of("Scene.Notice.AddCompleted").Single().Arg1);
        Assert.NotNull(SceneManager.GetSceneByName(nameof(Scene.InitializeLoading)));
        // An added scene does not become the current one.
        Assert.Equal(nameof(Scene.Title), SceneService.nowScene);

        Publisher.Publish("Scene.Request.Delete", Scene.InitializeLoading);
        host.RunUntil(() => log.Count("Scene.Notice.DeleteCompleted") == 1, 5);
        Assert.Equal(Scene.InitializeLoading, log.Of("Scene.Notice.DeleteCompleted").Single().Arg1);
        Assert.Null(SceneManager.GetSceneByName(nameof(Scene.InitializeLoading)));
        Assert.False(SceneService.isRunning);
    }

    [Fact]
    public void Shutting_down_mid_change_ends_it_and_the_queries_answer_neutrally()
    {
        Change(Scene.Main);
        // Still within the opening pause, so the frame has not been asked for anything.
        host.Step(3);
        APIService.ShutDown();
        SceneService.ShutDown();
        // Thirty frames are more than the 12 of the pause, so a change that had survived the
        // shutdown would have reached the frame by now.
        host.Step(30);

        Assert.False(SceneService.isAlive);
        Assert.False(SceneService.isRunning);
        // The queries still answer without a service: an empty previous scene, and the scene the
        // host is really in.
        Assert.Equal("", SceneService.prevScene);
        Assert.Equal(nameof(Scene.Title), SceneService.nowScene);
        Assert.Empty(frame.Requests);

        SceneService.StartUp();
        ChangeAndWait(Scene.Main);
        Assert.Equal(nameof(Scene.Main), SceneService.nowScene);
    }

    [Fact]
    public void The_service_object_is_kept_across_loads_and_once_destroyed_counts_as_absent()
    {
        var first = SceneService.instance!;
        Assert.Equal("SceneService__", first.gameObject.name);
        // A second start while the service is alive keeps the existing instance.
        SceneService.StartUp();
        Assert.Same(first, SceneService.instance);

        ChangeAndWait(Scene.Main);
        // An engine object is true only while it is not destroyed, so this shows that the service
        // outlived the load.
        Assert.True(first);
        Assert.True(SceneService.isAlive);

        Engine.Object.Destroy(first.gameObject);
        // Runs a frame so that the destruction takes effect before the service is queried.
        host.Step();
        Assert.False(SceneService.isAlive);
        SceneService.StartUp();
        Assert.NotSame(first, SceneService.instance);
        ChangeAndWait(Scene.FriendList);
        Assert.Equal(nameof(Scene.FriendList), SceneService.nowScene);
    }
}
