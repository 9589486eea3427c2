/*
 * Plays the attraction from friend selection to result against a local server, with the tutorial,
 * videos, refusals and sharing along the way. LoggedInAsync starts a world with a player who has
 * met one friend, OpenStart opens the start modal and waits for its play id, and the tests then
 * press its buttons and run the host until a topic or modal appears. Results are read from the
 * topic log, from the modals in ModalService and from the player record on the server.
 * GameContext, RewardedVideoUtility and the figure loader are static, so tests put them back
 * through Settled or a finally block.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.SceneManagement;
using Engine.UI;
using Tellun;
using Veko.Attraction;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Challenges;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;
using VekoAudio = Veko.Audio;

namespace Veko.Tests.Attraction;

/// <summary>A play on the headless host against the local server: the start modal, its video, the run's scene and the result modal.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class PlayRoadTests
{
    /// <summary>
    /// The world starts at this fixed time, and the cooldown test works out its remaining time from
    /// it.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Logs a player in and brings the client's cache in line with the server. The change runs
    /// after the default friend is added, so a test can replace the friend list as well as add to
    /// the record.
    /// </summary>
    private static async Task<ChallengeWorld> LoggedInAsync(Action<LocalServer.State.PlayerRecord>? change = null)
    {
        var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        long friendId = Master.Friend.PublishedList.First().id;
        world.Server.Players.Update(DataCache.User!.playerid, p =>
        {
            // The selection offers only friends met.
            p.Friends.Add(new LocalServer.State.PlayerFriend { FriendId = friendId });
            change?.Invoke(p);
        });
        // The record was changed on the server behind the client's back. This call fetches it into
        // DataCache, which the modals read.
        world.Call<UserApi>();
        GameContext.attractionTutorialFinished = true;
        GameContext.attractionSelectedFriendId = friendId;
        GameContext.gamePhase = GameContext.GP.NotSet;
        // No figure is loaded from the asset bundles. Settled puts the real loader back, which is
        // why the tests create it before they call this method.
        Player.FigureLoader = (_, _) => null;
        // Reports left over from an earlier test must not reach this world's server, where one
        // test checks that none came in.
        ClientReportHook.ClearUnsent();
        return world;
    }

    /// <summary>
    /// Reads the server's side of the player, not the client's cache, so a value seen here has
    /// really been stored.
    /// </summary>
    private static LocalServer.State.PlayerRecord Stored(ChallengeWorld world) => world.Server.Players.Find(DataCache.User!.playerid)!;

    /// <summary>Opens the start modal and hands it over on the frame it is made, before the play id can have come.</summary>
    private static AttractionStartModal OpenStart(ChallengeWorld world, Action<AttractionStartModal>? atOnce = null)
    {
        // The request is only published here. The modal is made on a later frame, so the loop
        // below looks for it after every single step to catch it before the play id arrives.
        Publisher.Publish<string, object?>(ModalTopic.Request.Open, Modal.AttractionStart, false);
        AttractionStartModal? modal = null;
        for (int i = 0; i < 100 && modal is null; i++)
        {
            world.Host.Step();
            modal = GameObject.Find(Modal.AttractionStart)?.GetComponent<AttractionStartModal>();
        }
        Assert.NotNull(modal);
        atOnce?.Invoke(modal!);
        // Both are needed before a tap counts: the init answer has brought the play id, and the
        // modal is registered as open.
        world.Host.RunUntil(() => modal!.apiAttractionInitFinished && ModalService.instance!.store.ContainsKey(Modal.AttractionStart), 10, "play id");
        world.Host.Advance(0.3);
        return modal!;
    }

    /// <summary>
    /// Counts the API calls begun, told apart by the type name of the request object that the topic
    /// carries.
    /// </summary>
    private static int Requests(ChallengeWorld world, string name) => world.Log.Of("API.Request.Start").Count(e => e.Arg1?.GetType().Name == name);

    [Fact]
    public async Task A_ticket_play_runs_in_the_scene_by_keys_to_time_up_and_its_result()
    {
        // Usings are disposed in reverse order, so this puts the static pieces back after the
        // world has been shut down.
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        long tickets = Stored(world).AttractionTicket;

        var modal = OpenStart(world, m =>
        {
            // Before the play id has come a tap does nothing, and the tap guard is still there for the real one.
            Assert.False(m.apiAttractionInitFinished);
            m.buttonTimer = 0;
            m.GameStartTicket();
            // The timer would have moved off 0 if the tap had been accepted, so a 0 shows that the
            // early tap did not use up the guard.
            Assert.Equal(0, m.buttonTimer);
        });
        Assert.Equal(0, Requests(world, nameof(AttractionStart)));
        modal.buttonTimer = 0;
        modal.GameStartTicket();
        world.Host.RunUntil(() => world.Log.Count("Scene.Request.Change") > 0, 10, "scene change");
        Assert.Equal(Scene.Attraction, world.Log.Of("Scene.Request.Change").Single().Arg1);
        // The server takes the ticket at the start of the play, not at its end.
        Assert.Equal(tickets - 1, Stored(world).AttractionTicket);

        // The wait above ends with the request for the scene; the test loads the scene itself.
        SceneManager.LoadSceneAsync(nameof(Scene.Attraction));
        AttractionSceneController? run = null;
        world.Host.RunUntil(() => (run = GameObject.Find("Controller")?.GetComponent<AttractionSceneController>()) is { prepared: true }, 10, "run prepared");
        // At most 400 rounds of 0.3 s, so 120 s of game time, for the run to end. The server's
        // clock is moved by the same amount, or the play would look far shorter to the server than
        // to the game.
        for (int i = 0; i < 400 && world.Log.Count(AttractionTopic.TimeUp) == 0; i++)
        {
            world.Host.PressKey(KeyCode.Down);
            world.Host.Advance(0.3);
            world.Clock.Advance(TimeSpan.FromSeconds(0.3));
        }
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionResult), 30, "result shown");

        var trace = world.Log.Topics().Where(t => t is "Veko.API.Response.AttractionInit" or "Veko.API.Response.AttractionStart"
            or AttractionTopic.OverStartLine or AttractionTopic.TimeUp or "Veko.API.Response.AttractionFinish" or ModalTopic.Request.OpenToOverlap).ToList();
        // Comparing the whole filtered list checks the order and also that each of the six topics
        // came exactly once.
        Assert.Equal(["Veko.API.Response.AttractionInit", "Veko.API.Response.AttractionStart", AttractionTopic.OverStartLine, AttractionTopic.TimeUp,
            "Veko.API.Response.AttractionFinish", ModalTopic.Request.OpenToOverlap], trace);
        long score = run!.scorer!.score;
        Assert.True(score > 0, "the keyed run scored nothing");
        Assert.Equal(1, Stored(world).AttractionPlayCount);
        // This was the player's first play, so the score becomes the high score, and the result
        // must show a new record with its own jingle.
        Assert.Equal(score, Stored(world).AttractionHiscore);
        var result = (AttractionResultModal)ModalService.instance!.store[Modal.AttractionResult];
        Assert.Equal(score.ToString(), result.scoreText!.text);
        Assert.True(result.newRecord!.activeSelf);
        Assert.Equal(VekoAudio.JINGLE.AttractionHighScore, world.Log.Of("Audio.Request.SE.PlayName").Last().Arg1);

        // Retry goes back to the friend selection, which opens the start modal at once.
        result.Retry();
        // Settled lowers this flag again, or the next selection opened would go straight on to the
        // start modal.
        Assert.True(GameContext.attractionImmediateOpenStartModal);
        Assert.Equal(Scene.AttractionFriendSelect, world.Log.Of("Scene.Request.Change").Last().Arg1);
    }

    [Fact]
    public async Task A_start_the_server_refuses_shows_its_message_starts_no_play_and_the_selection_stays_usable()
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        var modal = OpenStart(world);
        // The tickets the modal was opened with were spent elsewhere meanwhile.
        world.Server.Players.Update(DataCache.User!.playerid, p => p.AttractionTicket = 0);

        modal.buttonTimer = 0;
        modal.GameStartTicket();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage), 10, "message shown");
        world.Host.Advance(1);

        // Opening the start modal used the same topic, so the message is the last entry, not the
        // only one.
        var message = world.Log.Of(ModalTopic.Request.Open).Last();
        Assert.Equal((Modal.CommonMessage, (object?)LocalServer.Attraction.AttractionEndpoints.NoTicketText), (message.Arg1, message.Arg2));
        Assert.Equal(0, world.Log.Count("Scene.Request.Change"));
        // A refusal is an ordinary answer with a text for the player, so it must not be reported
        // as a client error.
        Assert.Empty(world.Server.Context.ClientReports.Snapshot());
        // Opening the modal already made a play on the server. The refused start leaves it there,
        // not started.
        Assert.False(Stored(world).AttractionPlays.Single(a => a.Id == GameContext.attractionPlayId).Started);

        // Once the message is closed the start modal opens again and a ticket bought meanwhile plays.
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => ModalService.instance!.store.Count == 0, 10, "message closed");
        world.Server.Players.Update(DataCache.User!.playerid, p => p.AttractionTicket = 1);
        // The client has to learn of the new ticket before the modal opens, since its button
        // depends on the cached balance.
        world.Call<UserApi>();
        var again = OpenStart(world);
        again.buttonTimer = 0;
        again.GameStartTicket();
        world.Host.RunUntil(() => world.Log.Count("Scene.Request.Change") > 0, 10, "scene change");
        // Single covers both attempts: the refused one asked for no scene.
        Assert.Equal(Scene.Attraction, world.Log.Of("Scene.Request.Change").Single().Arg1);
    }

    [Fact]
    public async Task No_tickets_a_cooldown_and_no_rank_read_as_the_player_expects()
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        long sleep = DataCache.ServerConfig!.attraction_ticket_ad_sleep_minute * 60;
        world.Server.Players.Update(DataCache.User!.playerid, p =>
        {
            p.AttractionTicket = 0;
            p.AttractionCoin = 1234;
            // The cooldown ends at last use + sleep, which is Now + 3725 s. That is 1 hour, 2
            // minutes and 5 seconds, and the text drops the seconds.
            p.LastAttractionTicketAdUsed = Now.ToUnixTimeSeconds() + 3725 - sleep;
        });
        world.Call<UserApi>();

        var modal = OpenStart(world);

        // The shared attraction coin and ticket bar stands above the panel with the player's balances.
        var bar = modal.transform.Find("StatusBar/" + AddAttractionCoinTicketStatusBar.PartPath);
        Assert.NotNull(bar);
        Assert.Equal("1,234", bar!.Find("AttractionCoin/Amount")!.GetComponent<Text>()!.text);
        Assert.True(bar.Find("Ticket/Value/Under/T0")!.gameObject.activeSelf);
        Assert.False(bar.Find("Ticket/Value/Under/T1")!.gameObject.activeSelf);
        Assert.True(bar.Find("Ticket/Value/Under/Rest")!.gameObject.activeSelf);

        Assert.False(modal.ticketButton!.interactable);
        // The cooldown blocks the video button, and its caption gives way to the time left.
        Assert.False(modal.movieButton!.interactable);
        Assert.False(modal.movieButtonText!.gameObject.activeSelf);
        Assert.Equal("あと1時間2分", modal.movieTimeText!.text);
        Assert.Equal("チケット 0まい", modal.playText!.text);

        var ranking = Master.AttractionRanking.Current!;
        // A ranking of 0 stands for having no rank. The score of 120 is still shown beside the
        // out-of-rank text.
        var entry = new UserAttractionRanking(ranking.id, new Dictionary<string, object?> { ["score"] = 120L, ["ranking"] = 0L, ["friend_id"] = 1L });
        modal.rankingInfo!.Initialize(ranking, entry);
        Assert.Equal("【ランク外】", modal.rankingInfo.rankText!.text);
        Assert.Equal("120", modal.rankingInfo.highScoreText!.text);
    }

    /// <summary>
    /// The columns are a name for messages, whether a video is ready, and how it ends. In the last
    /// row no video plays, so its outcome is not reached.
    /// </summary>
    public static TheoryData<string, bool, RewardedVideoOutcome> Videos => new()
    {
        { "watched", true, RewardedVideoOutcome.Success },
        { "closed early", true, RewardedVideoOutcome.ClosedEarly },
        { "failed while playing", true, RewardedVideoOutcome.FailedWhilePlaying },
        { "never ready", false, RewardedVideoOutcome.Success },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public async Task A_video_play_starts_with_ad_or_fails_and_leaves_the_modal_closable(string what, bool ready, RewardedVideoOutcome outcome)
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        RewardedVideoUtility.Ready = ready;
        RewardedVideoUtility.Outcome = outcome;
        // The video start needs this component in the scene, so it is created before the modal
        // opens.
        new GameObject("MovieReward").AddComponent<MovieReward>();
        try
        {
            var modal = OpenStart(world);
            long tickets = DataCache.User!.attraction_ticket;
            modal.buttonTimer = 0;
            modal.GameStartMovie();
            float pressed = Time.time;
            // Waits for either ending, a scene change after a watched video or a message after a
            // failed one, so the same code serves all four rows.
            world.Host.RunUntil(() => world.Log.Count("Scene.Request.Change") > 0 || world.Log.Count(ModalTopic.Request.OpenToOverlap) > 0, 30, what);
            float waited = Time.time - pressed;
            world.Host.Advance(0.5);

            // The outcome alone is not enough, because the row with no video ready carries Success
            // as well.
            if (outcome == RewardedVideoOutcome.Success && ready)
            {
                Assert.Equal(Scene.Attraction, world.Log.Of("Scene.Request.Change").Single().Arg1);
                Assert.Equal("ad", Stored(world).AttractionPlays.Last().TicketType);
                // The play was paid for with the video, so the server's ticket count equals the
                // one cached before the tap.
                Assert.Equal(tickets, Stored(world).AttractionTicket);
                return;
            }
            Assert.Equal(ChallengeVideoRoad.PlaybackFailedText, world.Log.Of(ModalTopic.Request.OpenToOverlap).Single().Arg2);
            Assert.Equal(0, Requests(world, nameof(AttractionStart)));
            if (!ready)
            {
                // Five checks half a second apart, and no report of a video that never came.
                Assert.InRange(waited, 2.5f, 3.0f);
                Assert.Empty(Stored(world).Challenges.AdReports);
            }
            Publisher.Publish(ModalTopic.Request.Close);
            world.Host.Advance(1.5);
            if (outcome == RewardedVideoOutcome.ClosedEarly)
            {
                // An early close closes the start modal after the message.
                Assert.False(ModalService.instance!.store.ContainsKey(Modal.AttractionStart), what);
                return;
            }
            // After an error the start modal stays, and its close button works.
            Assert.True(ModalService.instance!.store.ContainsKey(Modal.AttractionStart), what);
            // The status is 1 while a video start is under way. It must be back at 0, or the modal
            // would still count as busy.
            Assert.Equal(0, modal.movieButtonPushStatus);
            modal.buttonTimer = 0;
            modal.CloseButtonSp();
            world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.AttractionStart), 5, what + ": closed");
        }
        finally
        {
            // These switches are static, so they are set back even when an assertion fails;
            // otherwise later tests would get this row's video.
            RewardedVideoUtility.Ready = true;
            RewardedVideoUtility.Outcome = RewardedVideoOutcome.Success;
        }
    }

    /// <summary>Back pressed from the video's tap to the start's answer: the start modal stays, the paid-for run begins.</summary>
    [Theory]
    [InlineData("at the tap")]
    [InlineData("after the clip, while the start is asked for")]
    public async Task Back_along_a_video_start_leaves_the_modal_to_start_the_run(string moment)
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        new GameObject("MovieReward").AddComponent<MovieReward>();
        var modal = OpenStart(world);
        modal.buttonTimer = 0;
        modal.GameStartMovie();
        // In the first case back is pressed right after the tap. In the second, the clip has
        // closed and its flag is down, but the scene has not been asked for yet.
        if (moment != "at the tap")
            world.Host.RunUntil(() => modal.movieAds!.road!.isCallbackClose && !GameContext.movieWorking, 30, "the clip over");
        Publisher.Publish(Veko.Service.AndroidBackButtonServiceInstance.PushedTopic);

        // Stops at a closed modal as well, so a start modal wrongly closed by back fails on the
        // next line instead of running into the time limit.
        world.Host.RunUntil(() => world.Log.Count("Scene.Request.Change") > 0 || world.Log.Count(ModalTopic.Notice.Close) > 0, 30, moment);
        Assert.DoesNotContain(world.Log.Of(ModalTopic.Notice.Close), e => Equals(e.Arg1, Modal.AttractionStart));
        Assert.Equal(Scene.Attraction, world.Log.Of("Scene.Request.Change").Single().Arg1);
        Assert.Equal("ad", Stored(world).AttractionPlays.Last().TicketType);
    }

    [Theory]
    [InlineData("video first")]
    [InlineData("ticket first")]
    public async Task A_start_under_way_leaves_the_other_start_button_dead_and_the_play_starts_once(string first)
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        new GameObject("MovieReward").AddComponent<MovieReward>();
        // The taps in this test are real clicks at screen positions, not method calls, and those
        // need an event system.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // A busy server: the first start's answer takes longer than a video.
        world.Server.Faults.Arm(LocalServer.Faults.ServerFault.DelayBy(TimeSpan.FromSeconds(RewardedVideoUtility.ClipSeconds + 1), "api/attraction_start"));
        var modal = OpenStart(world);
        long tickets = Stored(world).AttractionTicket;
        Assert.True(tickets > 0);
        var (tapped, other) = first == "video first" ? (modal.movieButton!, modal.ticketButton!) : (modal.ticketButton!, modal.movieButton!);
        // Asks what a player could tap on the screen right now, so a button that is covered or
        // blocked counts as dead whatever its own fields say.
        bool Reachable(Button b) => Robot.ScreenReader.Tappable().Any(t => t.Control == b);
        // Single throws when the button cannot be reached, so a tap that would hit nothing fails
        // the test at once.
        void Tap(Button b) { var at = Robot.ScreenReader.Tappable().Single(t => t.Control == b).At; world.Host.Click(at.X, at.Y); }

        Tap(tapped);
        // The two starts leave different traces: the video sets its push status, while the ticket
        // tap is recognised by its sound.
        Assert.True(first == "video first" ? modal.movieButtonPushStatus == 1 : world.Log.Of("Audio.Request.SE.PlayName").Any(e => Equals(e.Arg1, 10)), "the first tap took");
        // The player taps the other button whenever it takes taps, until the scene changes.
        int live = 0;
        // Up to 30 s of game time in steps of 0.1 s. The count of times the other button could be
        // reached must end at zero.
        for (int i = 0; i < 300 && world.Log.Count("Scene.Request.Change") == 0; i++)
        {
            world.Host.Advance(0.1);
            if (!Reachable(other)) continue;
            live++;
            Tap(other);
        }

        // The run's scene replaces the selection's, start modal and all; nothing of the video is left busy in it.
        SceneManager.LoadSceneAsync(nameof(Scene.Attraction));
        world.Host.RunUntil(() => GameObject.Find("Controller")?.GetComponent<AttractionSceneController>() is { prepared: true }, 10, "run prepared");
        // Long enough for a second video to have played through, had one been started, so a flag
        // still up after this is really stuck.
        world.Host.Advance(RewardedVideoUtility.ClipSeconds + 3);
        Assert.False(GameContext.movieWorking || GameContext.adMovie_using, $"the video flag is left up in the run, after {Requests(world, nameof(AttractionStart))} starts");
        Assert.Equal(1, Requests(world, nameof(AttractionStart)));
        Assert.Equal(0, live);
        Assert.Equal(0, world.Log.Count("API.Error.HTTPStatus"));
        Assert.Equal(Scene.Attraction, world.Log.Of("Scene.Request.Change").Single().Arg1);
        var play = Stored(world).AttractionPlays.Single(a => a.Started);
        Assert.Equal(first == "video first" ? "ad" : "ticket", play.TicketType);
        // A video start costs no ticket, a ticket start costs one; together with the single
        // started play this rules out paying twice.
        Assert.Equal(first == "video first" ? tickets : tickets - 1, Stored(world).AttractionTicket);
    }

    [Fact]
    public async Task A_start_modal_gone_with_its_scene_mid_video_leaves_no_video_flag_up()
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        // A clip of 3 s leaves time to change the scene while it is still playing. Settled sets
        // the default length again.
        RewardedVideoUtility.ClipSeconds = 3;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        var modal = OpenStart(world);
        modal.buttonTimer = 0;
        modal.GameStartMovie();
        world.Host.RunUntil(() => GameContext.movieWorking, 10, "playing");

        // Nothing is left to lower the flags once the screen is gone: the park's checks and the back key would wait for good.
        SceneManager.LoadSceneAsync(nameof(Scene.Attraction));
        // This uses the engine object's own truth value: the variable still holds a reference, but
        // a destroyed object counts as false.
        world.Host.RunUntil(() => !modal, 10, "the start modal gone");
        Assert.False(GameContext.movieWorking || GameContext.adMovie_using);
    }

    [Fact]
    public async Task A_try_with_no_video_ready_leaves_the_last_try_s_report_as_it_was()
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        RewardedVideoUtility.Outcome = RewardedVideoOutcome.FailedWhilePlaying;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        try
        {
            var modal = OpenStart(world);
            var road = modal.movieAds!.road!;
            modal.buttonTimer = 0;
            modal.GameStartMovie();
            world.Host.RunUntil(() => GameContext.movieWorking, 10, "playing");
            // The player has no video after this one.
            RewardedVideoUtility.Ready = false;
            world.Host.RunUntil(() => world.Log.Count(ModalTopic.Request.OpenToOverlap) == 1, 10, "the first failure");
            Publisher.Publish(ModalTopic.Request.Close);
            world.Host.Advance(3);
            var first = road.adMovieReportParam!;
            // Copies the values now, because the report object stays the same and a second try
            // writing to it would change both sides of a later comparison.
            var kept = (first.status, first.adClosed);

            modal.buttonTimer = 0;
            modal.GameStartMovie();
            world.Host.RunUntil(() => world.Log.Count(ModalTopic.Request.OpenToOverlap) == 2, 10, "the second failure");
            Assert.Equal(kept, (first.status, first.adClosed));
            // One entry for two tries: the failed clip is reported, the try that had no video is
            // not.
            Assert.Equal(["error"], Stored(world).Challenges.AdReports.Select(r => r.Status));
            Assert.True(ModalService.instance!.store.ContainsKey(Modal.AttractionStart));
        }
        finally
        {
            RewardedVideoUtility.Ready = true;
            RewardedVideoUtility.Outcome = RewardedVideoOutcome.Success;
        }
    }

    public static TheoryData<string, long, bool, int, int[], string?> Results => new()
    {
        // what, score, record, coins, materials, coin text
        { "below every rank", 0, false, 0, [0, 0, 0, 0, 0], null },
        { "a new record", 100_000, true, 1234, [0, 2, 0, 0, 0], "x1,234" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public async Task The_result_shows_rank_gains_and_comments(string what, long score, bool record, int coins, int[] materials, string? coinText)
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        // The result is opened with a made-up context and no run is played, so score and record
        // flag can be combined freely.
        var context = new ResultContext { score = score, updateHighScore = record, gotCoin = coins, gotMaterials = materials, user = DataCache.User };
        Publisher.Publish<string, object?>(ModalTopic.Request.OpenToOverlap, Modal.AttractionResult, context);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionResult), 10, what);
        var modal = (AttractionResultModal)ModalService.instance!.store[Modal.AttractionResult];
        // Gives the voice time to start, so that an empty list in the case without a record really
        // means silence.
        world.Host.Advance(3.5);

        Assert.Equal(record, modal.newRecord!.activeSelf);
        var voices = world.Log.Of("Audio.Request.Voice.Play").Select(e => e.Arg1).ToList();
        if (record)
        {
            Assert.Equal([VekoAudio.Voice.AttractionNewRecord], voices);
            Assert.Equal(coinText, modal.itemPanel!.Find("Coin/Get")!.GetComponent<Text>()!.text);
            // The names count from 1 and the array from 0, so the 2 at index 1 appears under
            // Material2. Material1 gained nothing and is hidden.
            Assert.Equal("x2", modal.itemPanel.Find("Material2/Get")!.GetComponent<Text>()!.text);
            Assert.False(modal.itemPanel.Find("Material1")!.gameObject.activeSelf);
        }
        else
        {
            Assert.Empty(voices);
            // The last sprite is the one for a score below every rank. With no coins and no
            // materials the whole panel goes, not just its rows.
            Assert.Equal(modal.rankSprites[^1], modal.rankImage!.spriteName);
            Assert.False(modal.itemPanel!.gameObject.activeSelf);
        }
    }

    [Fact]
    public async Task The_share_button_posts_the_run_s_screenshot_with_the_friend_s_name()
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        GameContext.attractionScreenShotName = TwitterButton.ScreenShotPath;
        string shot = Path.Combine(PersistentData.Path, TwitterButton.ScreenShotPath);
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // A few bytes are enough, since the test ends by comparing this file with the shared copy
        // byte for byte.
        File.WriteAllBytes(shot, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Publisher.Publish<string, object?>(ModalTopic.Request.OpenToOverlap, Modal.AttractionResult,
            new ResultContext { score = 10, gotMaterials = [0, 0, 0, 0, 0], user = DataCache.User });
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionResult), 10, "result shown");
        var modal = (AttractionResultModal)ModalService.instance!.store[Modal.AttractionResult];
        world.Host.Advance(0.5);

        modal.twitterButton!.GetComponent<Button>()!.onClick.Invoke();
        AppServices.SocialSharingTests.CloseLinkAlert(world.Host);
        // Posting goes on over several frames, so the files are looked at after the success
        // callback has arrived.
        world.Host.RunUntil(() => modal.twitterButton.tweetSuccessCallBackReceived, 5, "posted");

        // Single also requires that the folder holds no text from an earlier share, or it could
        // not tell which one belongs to this press.
        var text = Assert.Single(Directory.GetFiles(SocialSdk.ShareFolder, "share-*.txt"));
        string friend = Master.Friend.GetById(GameContext.attractionSelectedFriendId)!.name;
        Assert.StartsWith(friend + "とアトラクションであそんだよ！", File.ReadAllLines(text)[0]);
        Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(Assert.Single(Directory.GetFiles(SocialSdk.ShareFolder, "share-*.png"))));
    }

    [Fact]
    public async Task With_no_friend_met_the_selection_shows_its_notice_in_a_shown_list()
    {
        using var _ = new Settled();
        // Replaces the list that already holds the default friend, which leaves a player who has
        // met nobody.
        await using var world = await LoggedInAsync(p => p.Friends = []);
        GameContext.generation2ndRecovered = false;
        Publisher.Publish<string, object?>(ModalTopic.Request.Open, Modal.AttractionFriendSelect, null);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionFriendSelect), 10, "friend selection");
        var select = (AttractionFriendSelectModal)ModalService.instance!.store[Modal.AttractionFriendSelect];
        world.Host.Advance(0.5);
        Assert.Empty(select.rows);
        Assert.True(select.notice0Friends!.activeSelf);
        // activeSelf says nothing about the parents, so the list is checked too: a notice inside a
        // hidden list would not be seen.
        Assert.True(select.scrollViewObj!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_friend_selection_s_bottom_buttons_share_the_row_evenly_inside_the_screen(bool chosen)
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        // An id of 0 means that no friend is chosen, and then the button for playing on is hidden.
        if (!chosen) GameContext.attractionSelectedFriendId = 0;
        Publisher.Publish<string, object?>(ModalTopic.Request.Open, Modal.AttractionFriendSelect, null);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionFriendSelect), 10, "friend selection");
        var panel = ModalService.instance!.store[Modal.AttractionFriendSelect].transform.Find("Panel")!;
        world.Host.Advance(0.5);

        // Both are anchored at the bottom middle of the full-width panel: left and right edges in screen units.
        static (float Left, float Right) Span(Transform t)
        {
            var r = (RectTransform)t;
            return (375 + r.anchoredPosition.X - r.sizeDelta.X / 2, 375 + r.anchoredPosition.X + r.sizeDelta.X / 2);
        }
        var back = Span(panel.Find("CloseButton")!);
        var next = panel.Find("AttractionStartButton")!;
        Assert.Equal(chosen, next.gameObject.activeSelf);
        if (!chosen)
        {
            // Alone, the button stands in the middle, with the same space on its left and right.
            Assert.Equal(750 - back.Right, back.Left);
            return;
        }
        var cont = Span(next);
        Assert.True(back.Right < cont.Left, $"もどる {back} overlaps つづけてあそぶ {cont}");
        // Equal outer margins put the pair as a whole in the middle, so checking the left margin
        // below covers the right one too.
        Assert.Equal(750 - cont.Right, back.Left);
        Assert.True(back.Left >= 40, $"the pair stands at the screen's edges: {back} {cont}");
    }

    [Fact]
    public async Task The_friend_selection_lists_the_generation_s_friends_and_a_met_one_opens_the_start()
    {
        using var _ = new Settled();
        const long panda = 10001001, capybara = 10002001, elephant = 10004001;
        // The three records are a friend met, one with a record but no appearance, and one of the
        // other generation, so each reason for being greyed out or left out occurs once.
        await using var world = await LoggedInAsync(p => p.Friends =
        [
            new LocalServer.State.PlayerFriend { FriendId = panda, Level = 12, TotalAppeared = 3 },
            new LocalServer.State.PlayerFriend { FriendId = capybara, TotalAppeared = 0 },
            new LocalServer.State.PlayerFriend { FriendId = elephant, Level = 4, TotalAppeared = 1 },
        ]);
        GameContext.generation2ndRecovered = false;
        Publisher.Publish<string, object?>(ModalTopic.Request.Open, Modal.AttractionFriendSelect, null);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionFriendSelect), 10, "friend selection");
        var select = (AttractionFriendSelectModal)ModalService.instance!.store[Modal.AttractionFriendSelect];
        world.Host.Advance(0.5);

        // The X generation's friends with a record, by sort: the lion was never met here, the elephant is of the other generation.
        Assert.Equal([panda, capybara], select.rows.Select(r => (long)r.masterFriend.id).ToArray());
        Assert.False(select.generationFilterObj!.activeSelf);
        Assert.False(select.notice0Friends!.activeSelf);
        // Looks at active tiles alone and skips those without data, which stand for no friend.
        var tiles = select.gameObject.GetComponentsInChildren<AttractionFriendSelectTile>(false).Where(t => t.data is not null).ToList();
        Assert.False(tiles.Single(t => t.data!.masterFriend.id == capybara).GetComponent<Button>()!.interactable);

        tiles.Single(t => t.data!.masterFriend.id == panda).GetComponent<Button>()!.onClick.Invoke();
        // The action is called directly because the tile's button is disabled. Coming right after
        // the panda's tap, it must neither change the chosen friend nor open a second start modal.
        var second = tiles.Single(t => t.data!.masterFriend.id == capybara).data!.buttonAction!;
        second();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionStart), 10, "start modal");
        Assert.Equal(panda, GameContext.attractionSelectedFriendId);
        Assert.Equal(1, world.Log.Of(ModalTopic.Request.OpenToOverlap).Count(e => Equals(e.Arg1, Modal.AttractionStart)));
        var start = (AttractionStartModal)ModalService.instance!.store[Modal.AttractionStart];
        Assert.Equal("Lv.12", start.friendLevelText!.text);
    }

    /// <summary>
    /// Opens a screen with the tutorial stored at <paramref name="stored"/> and, when it talks, answers the
    /// guide's talk as the navigation box does (it opens, the player taps it away), checking the screen meanwhile.
    /// </summary>
    private static async Task WalkTutorialStep(int stored, bool talks, int after, int talk, Func<ChallengeWorld, ModalBase> open, Action<ModalBase> whileTalking)
    {
        using var _ = new Settled();
        await using var world = await LoggedInAsync();
        // LoggedInAsync marks the tutorial as finished; it has to be open again, with its step
        // saved, before the screen opens and reads it.
        GameContext.attractionTutorialFinished = false;
        AttractionTutorialProgress.Save((GameContext.Atp)stored);
        try
        {
            var screen = open(world);
            if (talks)
            {
                world.Host.RunUntil(() => world.Log.Of("NavigationModal.Request.AttractionTutorial").Any(e => Equals(e.Arg1, talk)), 10, "guide talk " + talk);
                // The test plays the part of the navigation box. The check has to run between the
                // two notices, as the talking state lasts only from one to the other.
                Publisher.Publish("NavigationModal.Notice.Opened");
                world.Host.Step();
                whileTalking(screen);
                Publisher.Publish("NavigationModal.Notice.Closed");
                world.Host.Advance(0.5);
            }
            else world.Host.Advance(1);

            Assert.Equal(after, AttractionTutorialProgress.Current);
            // Counts every talk asked for, not just the expected one, so a repeated or additional
            // talk fails here.
            Assert.Equal(talks ? 1 : 0, world.Log.Count("NavigationModal.Request.AttractionTutorial"));
            // The screen must take taps again and the phase be reset whether or not there was a
            // talk, or the player would be stuck on it.
            Assert.True(screen.GetComponent<CanvasGroup>()!.blocksRaycasts);
            Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
        }
        finally
        {
            // Tutorial state is shared by the whole process, so it goes back to finished even
            // after a failed assertion.
            GameContext.attractionTutorialFinished = true;
            AttractionTutorialProgress.Save(GameContext.Atp.Nothing);
        }
    }

    [Theory]
    // stored step, whether the selection talks, the step after it
    [InlineData(40, true, 60)]    // straight from the park menu's talk
    [InlineData(55, true, 60)]    // quit during the talk: it starts over
    [InlineData(100, false, 100)] // done
    public Task The_friend_selection_takes_the_tutorial_from_40_over_50_to_60(int stored, bool talks, int after) =>
        WalkTutorialStep(stored, talks, after, 20, world =>
        {
            Publisher.Publish<string, object?>(ModalTopic.Request.Open, Modal.AttractionFriendSelect, null);
            world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AttractionFriendSelect), 10, "friend selection");
            return ModalService.instance!.store[Modal.AttractionFriendSelect];
        }, _ =>
        {
            // During the talk the saved step lies between start and end, so a player who quits
            // here gets the talk again, as the row with 55 shows.
            Assert.Equal((int)GameContext.Atp.SelectFriendNaviBegin, AttractionTutorialProgress.Current);
            Assert.Equal(GameContext.GP.AttractionTutorial3, GameContext.gamePhase);
        });

    /// <summary>
    /// Starting at 80, the step is already done: no talk is asked for and the stored step stays
    /// where it is.
    /// </summary>
    [Theory]
    [InlineData(60, true, 80)]
    [InlineData(80, false, 80)]
    public Task The_start_modal_takes_the_tutorial_from_60_over_70_to_80(int stored, bool talks, int after) =>
        WalkTutorialStep(stored, talks, after, 30, world => OpenStart(world), modal =>
        {
            Assert.Equal((int)GameContext.Atp.StartModalNaviBegin, AttractionTutorialProgress.Current);
            Assert.Equal(GameContext.GP.AttractionTutorial4, GameContext.gamePhase);
            // Taps wait until the talk is over.
            Assert.False(modal.GetComponent<CanvasGroup>()!.blocksRaycasts);
        });

    /// <summary>Puts the process-wide pieces a play touches back as they were.</summary>
    private sealed class Settled : IDisposable
    {
        public void Dispose()
        {
            // LoggedInAsync swapped this for a loader that returns nothing; from here on figures
            // come from the asset bundles again.
            Player.FigureLoader = (bundle, asset) => AssetBundles.Manager.AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(GameObject));
            GameContext.attractionImmediateOpenStartModal = false;
            // A scale left behind by a run would stretch or stop every wait in game time that
            // follows.
            Time.timeScale = 1;
            RewardedVideoUtility.ClipSeconds = RewardedVideoUtility.DefaultClipSeconds;
        }
    }
}
