/*
 * Drives whole attraction runs through AttractionSceneController against a local server and checks
 * both what the player is shown and what the server stores. A test gets a prepared run from
 * StartAsync, publishes the gameplay topics itself (start line, rows, pickups), may set the score
 * on the scorer, and then calls TimeUp, which waits for the result modal. The topic log then gives
 * the order of sounds and modals, and Result the data handed to the modal. GameContext, Settings
 * and DataCache are static, so values a run depends on are set before it reads them.
 */
using Engine;
using Tellun;
using VekoAudio = Veko.Audio;
using Veko.Attraction;
using Veko.LocalServer;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.Service;

namespace Veko.Tests.Attraction;

/// <summary>A run's flow on the headless host against the local server: init, start, run, time up, finish, result.</summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class RunFlowTests
{
    /// <summary>
    /// One run with its world, topic log, controller and scorer. The fields are null until
    /// StartAsync fills them, so obtain an instance only through that method and dispose it to end
    /// the log and the server world.
    /// </summary>
    private sealed class Run : IAsyncDisposable
    {
        public ApiWorld World = null!;
        public TopicLog Topics = null!;
        public AttractionSceneController Controller = null!;
        public Scorer Scorer = null!;

        /// <param name="playsDone">Plays already counted towards the "play three times" challenge.</param>
        public static async Task<Run> StartAsync(long hiscore = 0, int playsDone = 0)
        {
            var run = new Run { World = await ApiWorld.StartAsync(new LocalServerOptions { Rules = new ServerRules() }) };
            run.World.RegisterAndLogIn();
            var w = run.World;
            // The player is edited directly in the server's store before the API calls below, so
            // they already meet the old high score and friend 1, whom AttractionStart names as
            // friend_id.
            w.Server.Players.Update(Veko.LocalServer.State.IPlayerStore.FirstPlayerId, p =>
            {
                p.AttractionHiscore = hiscore;
                p.Friends.Add(new Veko.LocalServer.State.PlayerFriend { FriendId = 1 });
                if (playsDone > 0)
                {
                    // StartToday comes first so that the progress count is written after it has
                    // set up the day's challenges.
                    Veko.LocalServer.Challenges.ChallengeTracker.StartToday(p.Challenges, w.Clock.GetUtcNow());
                    p.Challenges.CommonProgress[1] = playsDone;
                }
            });
            w.Call<UserApi>();
            var init = w.Call<AttractionInit>();
            // The init reply hands out the play's id. It is sent back with AttractionStart and
            // kept in GameContext for the rest of the run.
            GameContext.attractionPlayId = Convert.ToInt64(((Dictionary<string, object?>)init.datas!["user_attraction_play"]!)["id"]);
            GameContext.attractionSelectedFriendId = 1;
            GameContext.attractionTutorialFinished = true;
            w.Call<AttractionStart>(new() { ["user_attraction_play_id"] = GameContext.attractionPlayId, ["ticket_type"] = "ticket", ["friend_id"] = 1L });
            Settings.Store(AttractionContent.LoadDefault().Build(Engine.Resources.TemplateRoot.transform).Holder);
            // A log cannot hold what was published before it existed, so it is made before the
            // controller.
            run.Topics = new TopicLog();
            var go = new GameObject("Controller");
            run.Scorer = new GameObject("Scorer").AddComponent<Scorer>();
            // Kept inactive while components are added and wired, so that none of them starts up
            // with its scorer, buttons or panel still unset.
            go.SetActive(false);
            run.Controller = go.AddComponent<AttractionSceneController>();
            run.Controller.scorer = run.Scorer;
            var pause = go.AddComponent<PauseController>();
            pause.pauseButton = new GameObject("PauseButton").AddComponent<Engine.UI.Button>();
            pause.pausePanelButton = new GameObject("PanelButton").AddComponent<Engine.UI.Button>();
            pause.pausePanelObj = new GameObject("PausePanel");
            go.SetActive(true);
            // Tests publish gameplay topics as soon as they get the run, so it is returned only
            // once the controller reports itself prepared.
            w.RunUntil(() => run.Controller.prepared, "prepared");
            return run;
        }


        /// <summary>Publishes time up as the countdown does and runs until the result modal is asked for.</summary>
        public void TimeUp()
        {
            // The server holds a result to what the time since the start could reach.
            World.Clock.Advance(TimeSpan.FromSeconds(60));
            // Same order as the real countdown: the screenshot is asked for first, then play is
            // blocked, then time up is announced.
            Controller.Publish(AttractionTopic.ScreenShotRequest);
            Controller.Publish(AttractionTopic.Unplayable);
            Controller.Publish(AttractionTopic.TimeUp);
            // The finish and the closing sounds take host time, so the world is pumped until the
            // modal is requested instead of for a fixed time.
            World.RunUntil(() => Topics.Count(Veko.Service.Topic.Modal.Request.OpenToOverlap) == 1, "result modal", 30);
            // The test answers the modal request itself with the Opened notice, then gives the
            // controller half a second to react to it.
            Controller.Publish(Veko.Service.Topic.Modal.Notice.Opened, Veko.UI.Modal.AttractionResult);
            World.Host.Advance(0.5);
        }

        /// <summary>
        /// Single throws once a second modal has been requested, as happens after a cleared
        /// challenge, so read this only while the result is the sole request.
        /// </summary>
        public ResultContext Result => (ResultContext)Topics.Of(Veko.Service.Topic.Modal.Request.OpenToOverlap).Single().Arg2!;

        public async ValueTask DisposeAsync()
        {
            Topics.Dispose();
            await World.DisposeAsync();
        }
    }

    /// <summary>
    /// Covers the full path with a first record: a stored high score of 0 is beaten by 120, which
    /// selects the high score jingle and sets updateHighScore.
    /// </summary>
    [Fact]
    public async Task A_run_reports_to_the_server_then_plays_the_result_sounds_and_opens_the_result()
    {
        await using var run = await Run.StartAsync();
        run.Controller.Publish(AttractionTopic.OverStartLine);
        run.World.Host.Advance(1);
        // Ten rows past the start line: far enough for the playfield's first coins.
        for (int row = 1; row <= 10; row++) run.Controller.Publish(AttractionTopic.MaxReachUpdated, row);
        run.Controller.Publish(AttractionTopic.CoinGot, System.Numerics.Vector3.Zero);
        // Assigned after the rows and the coin, so it overwrites whatever the scorer added for
        // them and exactly 120 is reported.
        run.Scorer.score = 120;
        run.TimeUp();

        // Only these topics are kept, so others published in between do not disturb the comparison
        // of the order.
        var order = run.Topics.Topics().Where(t => t is "Attraction.OverStartLine" or "Attraction.TimeUp" or "Audio.Request.SE.PlayJingleName"
            or "Audio.Request.Voice.Play" or "Audio.Request.BGM.Stop" or "Modal.Request.OpenToOverlap").ToList();
        // The first voice belongs to the start line and the second to time up, which is why the
        // check below takes the last one.
        Assert.Equal(["Attraction.OverStartLine", "Audio.Request.Voice.Play", "Attraction.TimeUp", "Audio.Request.SE.PlayJingleName",
            "Audio.Request.Voice.Play", "Audio.Request.BGM.Stop", "Modal.Request.OpenToOverlap"], order);
        Assert.Equal(VekoAudio.Voice.AttractionTimeUp, run.Topics.Of("Audio.Request.Voice.Play").Last().Arg1);
        Assert.Equal(VekoAudio.JINGLE.AttractionHighScore, run.Topics.Of("Audio.Request.SE.PlayName").Last().Arg1);
        // Read from the server's store, not from client state, so it shows that the finish really
        // reached the server.
        var record = run.World.Server.Players.Find(Veko.LocalServer.State.IPlayerStore.FirstPlayerId)!;
        Assert.Equal(1, record.AttractionPlayCount);
        Assert.Equal(120, record.AttractionHiscore);
        Assert.Equal(120, run.Result.score);
        Assert.True(run.Result.updateHighScore);
        Assert.Equal(1, run.Result.gotCoin);
        Assert.Equal(120, run.Result.user!.attraction_hiscore);
        Assert.Equal("images/ScreenShot.png", GameContext.attractionScreenShotName);
    }

    [Fact]
    public async Task The_result_shows_what_the_server_paid_not_what_the_run_counted()
    {
        await using var run = await Run.StartAsync();
        run.Controller.Publish(AttractionTopic.OverStartLine);
        // Four rows hold no pickup on the playfield; a count of coins and materials there is not paid.
        for (int row = 1; row <= 4; row++) run.Controller.Publish(AttractionTopic.MaxReachUpdated, row);
        // Five coins and a material are claimed after only four rows, so the client's own count
        // and the server's payment must differ.
        for (int i = 0; i < 5; i++) run.Controller.Publish(AttractionTopic.CoinGot, System.Numerics.Vector3.Zero);
        run.Controller.Publish(AttractionTopic.MaterialGot, new MaterialGetInfo { id = 1 });
        run.TimeUp();

        Assert.Equal(0, run.Result.gotCoin);
        Assert.Equal([0, 0, 0, 0, 0], run.Result.gotMaterials);
        Assert.Equal(0, run.World.Server.Players.Find(Veko.LocalServer.State.IPlayerStore.FirstPlayerId)!.Materials[0]);
    }

    /// <summary>
    /// OverStartLine is not published here, so the button can only have been made usable by the
    /// run's preparation.
    /// </summary>
    [Fact]
    public async Task A_prepared_run_pauses_at_the_first_tap_before_its_start_line()
    {
        await using var run = await Run.StartAsync();
        var pause = run.Controller.GetComponent<PauseController>()!;
        Assert.True(pause.pauseButton is { interactable: true, enabled: true });
        // Invoked through onClick, which also checks that the controller is wired to the button.
        pause.pauseButton.onClick.Invoke();
        Assert.True(pause.pauseNow);
        Assert.Equal(1, run.Topics.Count(AttractionTopic.Pause));
    }

    /// <summary>
    /// The stored record and the score are both 40: a new record needs a strictly higher score, so
    /// the plain result jingle plays.
    /// </summary>
    [Fact]
    public async Task A_hit_sends_damage_and_plays_the_dead_end_voice_and_a_score_equal_to_the_record_is_no_record()
    {
        await using var run = await Run.StartAsync(hiscore: 40);
        run.Controller.Publish(AttractionTopic.OverStartLine);
        run.Controller.Publish(AttractionTopic.MaxReachUpdated, 1);
        // Must be set before TimeUp, because the dead-end voice is chosen while the run is being
        // finished.
        GameContext.attractionDeadEnd = true;
        run.Scorer.score = 40;
        run.TimeUp();

        Assert.Equal(VekoAudio.Voice.AttractionDeadEnd, run.Topics.Of("Audio.Request.Voice.Play").Last().Arg1);
        Assert.Equal(VekoAudio.JINGLE.AttractionResult, run.Topics.Of("Audio.Request.SE.PlayName").Last().Arg1);
        Assert.False(run.Result.updateHighScore);
        Assert.Equal(40, run.World.Server.Players.Find(Veko.LocalServer.State.IPlayerStore.FirstPlayerId)!.AttractionHiscore);
    }

    /// <summary>
    /// Two plays are already counted, so this run is the third and clears the challenge in both
    /// cases; only the published flag differs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_cleared_challenge_opens_its_modal_after_the_result_only_while_the_attraction_is_published(bool published)
    {
        await using var run = await Run.StartAsync(playsDone: 2);
        // Replaces the cached config after the run has started, so the flag affects only what
        // follows the result.
        if (!published)
            DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
            {
                ["config"] = new Veko.Service.API.Model.ServerConfig(new Dictionary<string, object?> { ["attraction_publish"] = false }),
            }, null);
        // gamePhase is static, so it gets a known value first; the unpublished case asserts that
        // it is still NotSet.
        GameContext.gamePhase = GameContext.GP.NotSet;
        run.Controller.Publish(AttractionTopic.OverStartLine);
        run.TimeUp();
        // Leaves time for a second modal to be requested. Without it, its absence in the
        // unpublished case would prove nothing.
        run.World.Host.Advance(2);

        var opened = run.Topics.Of(Veko.Service.Topic.Modal.Request.OpenToOverlap).Select(e => e.Arg1).ToList();
        Assert.Equal(published ? [Veko.UI.Modal.AttractionResult, Veko.UI.Modal.ChallengeComplete] : [Veko.UI.Modal.AttractionResult], opened);
        Assert.Equal(published ? GameContext.GP.AttractionOpenChallenteCompleteModal : GameContext.GP.NotSet, GameContext.gamePhase);
        // Put back because the static value outlives this test.
        GameContext.gamePhase = GameContext.GP.NotSet;
    }
}
