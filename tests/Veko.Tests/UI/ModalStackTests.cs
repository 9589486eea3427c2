/*
 * Drives the modal service through bus topics in a headless world and checks that three records of
 * its state agree: the notices published, the path stack in GameContext and openModalCounter. A
 * test publishes a request, then steps frames until the service's triggered flag drops, because a
 * request only starts work that later frames finish. Requests made while that flag is up are
 * dropped, so a test must settle before it sends one that should take effect. Expected notices are
 * listed in publish order, expected stacks from the top down.
 */
using Engine;
using Engine.Input;
using Engine.SceneManagement;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Bus;
using Veko.UI;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because ModalWorld
/// resets static state (the bus, DataCache, GameContext) that a test running beside it would see
/// change.
/// </summary>
[Collection(BusCollection.Name)]
public sealed class ModalStackTests : IDisposable
{
    /// <summary>
    /// One string does several jobs: it is the argument of the request and of its notices, the
    /// entry on the stack, the key in the service's store and the name of the modal's game object.
    /// </summary>
    private const string A = Modal.Option, B = Modal.PurchaseInfo, C = Modal.CommonMessage;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so each
    /// case starts with its own world and Dispose tears it down.
    /// </summary>
    private readonly ModalWorld world = new();

    public void Dispose() => world.Dispose();

    private void Publish(string topic, string? path = null, object? data = null)
    {
        // Close and CloseAll carry no path and go out without arguments; data is ignored in that
        // case.
        if (path is null) Publisher.Publish(topic);
        else Publisher.Publish(topic, path, data);
    }

    private void OpenAndSettle(string topic, string path, object? data = null)
    {
        Publish(topic, path, data);
        world.Settle();
    }

    private static float Alpha(ModalBase m) => m.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Open_announces_at_once_loads_on_a_later_frame_and_ends_on_the_stack_fully_shown()
    {
        Publish(Topics.Request.Open, C, "お知らせです");
        // Taken before any frame is stepped, so the check on the notice's Frame shows that Open
        // was published inside the Publish call itself. The counter also rises at once, while the
        // stack stays empty until the modal has loaded.
        int requested = Time.frameCount;
        Assert.Equal(1, GameContext.openModalCounter);
        Assert.Equal(["Open(" + C + ")"], world.Notices());
        Assert.Equal(requested, world.Log.Of(Topics.Notice.Open).Single().Frame);
        Assert.Empty(ModalWorld.Stack);

        world.Settle();
        Assert.Equal(["Open(" + C + ")", "Opened(" + C + ")"], world.Notices());
        Assert.Equal([C], ModalWorld.Stack);
        var modal = (CommonMessageModal)world.Open(C);
        Assert.Equal("お知らせです", modal.message!.text);
        Assert.Equal(1f, Alpha(modal));
        Assert.Contains(modal.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal(C, modal.gameObject.name);

        Publish(Topics.Request.Close);
        world.Settle();
        // Settle returns as soon as the service is idle; one more frame is run before the end
        // state is checked.
        world.Host.Step();
        Assert.Equal(["Open(" + C + ")", "Opened(" + C + ")", "Close(" + C + ")", "Closed(" + C + ")", "ClosedAll"], world.Notices());
        Assert.Empty(ModalWorld.Stack);
        Assert.Empty(world.Service.store);
        Assert.Equal(0, GameContext.openModalCounter);
        // The reference is still held, so this tests that the engine object was destroyed, not
        // that a variable is null.
        Assert.False(modal.gameObject);
    }

    [Fact]
    public void Open_over_two_stacked_modals_closes_both_top_first_before_announcing_the_new_one()
    {
        OpenAndSettle(Topics.Request.Open, A);
        OpenAndSettle(Topics.Request.OpenToOverlap, B);
        Assert.Equal([B, A], ModalWorld.Stack);
        world.Log.Entries.Clear();

        OpenAndSettle(Topics.Request.Open, C);
        // The stack is empty between Closed(A) and Open(C), yet no ClosedAll may appear: that
        // notice belongs to a stack left empty, not to one being replaced. The counter goes from 2
        // to 1.
        Assert.Equal([$"Close({B})", $"Closed({B})", $"Close({A})", $"Closed({A})", $"Open({C})", $"Opened({C})"], world.Notices());
        Assert.Equal([C], ModalWorld.Stack);
        Assert.Equal(1, GameContext.openModalCounter);
    }

    [Fact]
    public void Overlap_then_close_leaves_the_lower_modal_as_it_was()
    {
        OpenAndSettle(Topics.Request.Open, A);
        var lower = world.Open(A);
        OpenAndSettle(Topics.Request.OpenToOverlap, B);
        Assert.True(lower.gameObject.activeSelf);
        Assert.Equal(2, GameContext.openModalCounter);

        Publish(Topics.Request.Close);
        var alphas = new List<float>();
        // Stepped by hand instead of with Settle so that the lower modal's alpha is sampled after
        // each frame; a fade replayed on it would show up as a value below 1.
        while (world.Service.triggered) { world.Host.Step(); alphas.Add(Alpha(lower)); }
        Assert.All(alphas, a => Assert.Equal(1f, a));
        Assert.Equal([A], ModalWorld.Stack);
        Assert.Equal(1, GameContext.openModalCounter);
        Assert.DoesNotContain("ClosedAll", world.Notices());
    }

    [Fact]
    public void Exchange_hides_the_top_and_close_brings_it_back_with_its_open_animation_again()
    {
        OpenAndSettle(Topics.Request.Open, A);
        var hidden = world.Open(A);
        world.Log.Entries.Clear();

        OpenAndSettle(Topics.Request.OpenToExchange, B);
        // The new one is announced and made first; the old one fades out, then the new one fades in.
        Assert.Equal([$"Open({B})", $"Opened({B})"], world.Notices());
        Assert.False(hidden.gameObject.activeSelf);
        Assert.Equal(0f, Alpha(hidden));
        Assert.Equal([B, A], ModalWorld.Stack);
        Assert.Equal(2, GameContext.openModalCounter);
        // The hidden modal keeps its entry in the store and its place on the stack, so closing the
        // top one can show the same instance again without loading it.
        Assert.Same(hidden, world.Service.store[A]);

        world.Log.Entries.Clear();
        Publish(Topics.Request.Close);
        // Stops at the moment the hidden modal becomes active, when its alpha is still 0, so the
        // loop below sees the fade from its start.
        world.Host.RunUntil(() => hidden.gameObject.activeSelf, 2);
        Assert.Equal(0f, Alpha(hidden));
        var alphas = new List<float>();
        while (world.Service.triggered) { world.Host.Step(); alphas.Add(Alpha(hidden)); }
        Assert.Equal(1f, alphas[^1]);
        // A value strictly between 0 and 1 proves a fade; a jump from 0 to 1 would pass the check
        // on the last value alone.
        Assert.Contains(alphas, a => a is > 0f and < 1f);
        // Coming back is not an opening: A gets no Open or Opened notice, so a listener cannot
        // learn of its return from those.
        Assert.Equal([$"Close({B})", $"Closed({B})"], world.Notices());
        Assert.Equal([A], ModalWorld.Stack);
        Assert.Equal(1, GameContext.openModalCounter);
    }

    [Fact]
    public void Exchange_on_an_empty_stack_opens_like_an_overlap()
    {
        OpenAndSettle(Topics.Request.OpenToExchange, A);
        Assert.Equal([$"Open({A})", $"Opened({A})"], world.Notices());
        Assert.Equal([A], ModalWorld.Stack);
    }

    [Theory]
    [InlineData(Topics.Request.Open)]
    [InlineData(Topics.Request.OpenToOverlap)]
    [InlineData(Topics.Request.OpenToExchange)]
    public void A_second_open_of_an_open_path_changes_nothing(string topic)
    {
        OpenAndSettle(Topics.Request.Open, A);
        // Notices builds a new list on each call, so this is a snapshot that later publishes do
        // not change. With the plain Open topic it matters most: that request otherwise closes
        // what is on the stack, but must not close and reopen the same path.
        var before = world.Notices();
        OpenAndSettle(topic, A);
        Assert.Equal(before, world.Notices());
        Assert.Equal(1, GameContext.openModalCounter);
        Assert.Equal([A], ModalWorld.Stack);
    }

    [Fact]
    public void Requests_while_opening_or_closing_are_dropped_also_from_notice_handlers()
    {
        var probe = new GameObject("probe").AddComponent<ModalWorldProbe>();
        // Opened is published while the service is still triggered, so a request made from its
        // handler is dropped and B must not reach the stack.
        probe.Subscribe<string>(Topics.Notice.Opened, _ => Publisher.Publish(Topics.Request.OpenToOverlap, B, (object?)null));
        Publish(Topics.Request.Open, A);
        world.Host.Step(2);
        // Confirms that the opening is still under way after two frames; otherwise the three
        // requests below would not test dropping.
        Assert.True(world.Service.triggered);
        Publish(Topics.Request.OpenToOverlap, C);
        Publish(Topics.Request.Close);
        Publish(Topics.Request.CloseAll);
        world.Settle();
        Assert.Equal([A], ModalWorld.Stack);
        Assert.Equal(1, GameContext.openModalCounter);
        probe.Unsubscribe();

        Publish(Topics.Request.Close);
        world.Host.Step();
        Publish(Topics.Request.OpenToOverlap, C);
        world.Settle();
        // Ten idle frames give a request that had been queued instead of dropped the time to show
        // itself.
        world.Host.Step(10);
        Assert.Equal([$"Open({A})", $"Opened({A})", $"Close({A})", $"Closed({A})", "ClosedAll"], world.Notices());
        Assert.Equal(0, GameContext.openModalCounter);
    }

    [Fact]
    public void Close_all_closes_hidden_modals_too_and_its_notice_may_open_the_next()
    {
        OpenAndSettle(Topics.Request.Open, A);
        OpenAndSettle(Topics.Request.OpenToExchange, B);
        world.Log.Entries.Clear();
        var probe = new GameObject("probe").AddComponent<ModalWorldProbe>();
        // Unlike a handler of Opened, one of ClosedAll may send a request that is accepted. C's
        // opening follows on directly, so the single Settle below covers both the closing and the
        // opening.
        probe.Subscribe(Topics.Notice.ClosedAll, () => Publisher.Publish(Topics.Request.Open, C, (object?)null));

        Publish(Topics.Request.CloseAll);
        world.Settle();
        Assert.Equal([$"Close({B})", $"Closed({B})", $"Close({A})", $"Closed({A})", "ClosedAll", $"Open({C})", $"Opened({C})"], world.Notices());
        Assert.Equal([C], ModalWorld.Stack);
        Assert.Equal(1, GameContext.openModalCounter);
    }

    [Fact]
    public void Close_all_and_close_on_an_empty_stack()
    {
        Publish(Topics.Request.Close);
        world.Host.Step();
        Assert.Empty(world.Notices());
        // With nothing open, Close is silent but CloseAll still announces ClosedAll, so a caller
        // waiting for that notice gets it either way.
        Publish(Topics.Request.CloseAll);
        world.Host.Step();
        Assert.Equal(["ClosedAll"], world.Notices());
        Assert.False(world.Service.triggered);
    }

    [Fact]
    public void Back_key_closes_the_top_modal_with_its_sound_once_the_guard_time_has_passed()
    {
        new GameObject("back key").AddComponent<BackKeyRelay>();
        OpenAndSettle(Topics.Request.Open, A);
        OpenAndSettle(Topics.Request.OpenToOverlap, B);
        world.Host.PressKey(KeyCode.Escape);  // within 0.3 s of the opening start
        Assert.Equal([B, A], ModalWorld.Stack);
        Assert.Equal(0, world.Log.Count("Audio.Request.SE.PlayName"));

        // Advancing by the whole guard time is enough however many frames the opening of B has
        // already used.
        world.Host.Advance(0.3);
        world.Log.Entries.Clear();
        world.Host.PressKey(KeyCode.Escape);
        world.Settle();
        // CloseButtonPushed stands without brackets because Notices adds a path only when the
        // first argument is a string.
        Assert.Equal([$"Close({B})", "CloseButtonPushed", $"Closed({B})"], world.Notices());
        Assert.Equal(1, world.Log.Of("Audio.Request.SE.PlayName").Single().Arg1);
        Assert.Equal([A], ModalWorld.Stack);

        world.Host.PressKey(KeyCode.Escape);  // within 0.3 s of the last back-key close
        world.Settle();
        Assert.Equal([A], ModalWorld.Stack);
    }

    [Fact]
    public void Back_key_on_a_modal_that_handles_it_itself_is_left_to_the_modal()
    {
        // ModalWorld does not reset tutorialProgress, so it is put back here, also when an
        // assertion throws; otherwise later tests would run in this test's tutorial state.
        var progress = GameContext.tutorialProgress;
        try
        {
            BackKeyLeftToTheModal();
        }
        finally
        {
            GameContext.tutorialProgress = progress;
        }
    }

    private void BackKeyLeftToTheModal()
    {
        // In the tutorial the bun selection refuses the back key: nothing at all happens.
        GameContext.tutorialProgress = GameContext.TP.TavomanSelectModalTapRequest;
        OpenAndSettle(Topics.Request.Open, Modal.TavomanSelect);
        // Moves well past the 0.3 s guard, so that the silence checked below comes from the
        // modal's refusal and not from the guard.
        world.Host.Advance(1);
        world.Log.Entries.Clear();
        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Host.Step(10);
        Assert.Equal(["AndroidBackButton.Notice.Pushed"], world.Log.Topics());
        Assert.Equal([Modal.TavomanSelect], ModalWorld.Stack);
        // Pins the size of the set: adding or removing a refused path means changing this number
        // too.
        Assert.Equal(18, ModalServiceInstance.BackKeyRefusedPaths.Count);

        // After it, the modal closes itself, once: the modal service adds no close of its own.
        GameContext.tutorialProgress = GameContext.TP.Finished;
        world.Log.Entries.Clear();
        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Settle();
        Assert.Equal(1, world.Log.Count("Modal.Request.Close"));
        Assert.Equal(1, world.Log.Of("Audio.Request.SE.PlayName").Single().Arg1);
        Assert.Empty(ModalWorld.Stack);
    }

    [Theory]
    [InlineData("NoSuchModal")]
    [InlineData("CoinPkpkStatusBar")]  // a description without a modal component
    public void A_path_that_cannot_be_opened_leaves_the_service_idle_and_consistent(string path)
    {
        var errors = new List<string>();
        Engine.Log.MessageReceived += OnLog;
        try
        {
            OpenAndSettle(Topics.Request.OpenToOverlap, path);
            Assert.Contains(errors, e => e.Contains(path));
            // In a normal opening the counter rises with the request, before the load. A failed
            // one must end at zero with an empty stack, and the opening of A below shows that the
            // service still takes requests.
            Assert.Equal(0, GameContext.openModalCounter);
            Assert.Empty(ModalWorld.Stack);
            OpenAndSettle(Topics.Request.Open, A);
            Assert.Equal([A], ModalWorld.Stack);
        }
        finally { Engine.Log.MessageReceived -= OnLog; }

        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Error) errors.Add(message);
        }
    }

    [Fact]
    public void Every_catalogue_path_opens_as_a_modal_with_a_panel()
    {
        // IsLiteral keeps the constants only. A new path constant changes the count of 70 checked
        // next, and two constants with the same value would fail the distinct check, since they
        // would share one key in the store.
        var all = typeof(Modal).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(70, all.Count);
        Assert.Equal(70, all.Distinct().Count());
        Assert.Equal("AreaNoticeModal", Modal.AreaNoticeModal);
        Assert.Equal("FriendsDetailModalCategory2", Modal.FriendsDetail2);
        // The challenge list, the shops, the status sheet, the histories, the printer history, the friends
        // archive, the area list, the present box and the attraction's friend selection wait for the server's answer,
        // so they open only for a logged-in player; the stay extension closes itself without a friend in the park
        // (their own tests open them against the local server).
        string[] needServer = [Modal.Challenge, Modal.ShopCoin, Modal.ShopAttractionTicket, Modal.UserStatus, Modal.UserHistory, Modal.GachaHistory,
            Modal.FriendsArchive, Modal.FriendsLeaveExtraConfirm, Modal.AreaList, Modal.PresentList, Modal.AttractionFriendSelect];
        // All paths run in one world. Each plain Open closes the modal before it, so the stack
        // holds just the current path; 70 less the 11 listed above leaves 59 to open.
        foreach (string path in all.Where(p => !needServer.Contains(p)))
        {
            OpenAndSettle(Topics.Request.Open, path);
            Assert.Equal([path], ModalWorld.Stack);
            Assert.IsAssignableFrom<ModalBase>(world.Open(path));
            Assert.NotNull(world.Open(path).transform.Find("Panel"));
        }
    }

    /// <summary>
    /// The server time is 1000: an appearance at 1000 is due now and one at 990 is overdue, so both
    /// block for 0.5 s, while one at 1100 is still 100 s away and blocks nothing. The entry at 5000
    /// comes first in the list, so a due one must be found behind one that is not.
    /// </summary>
    [Theory]
    [InlineData(1000L, 0.5f)]
    [InlineData(990L, 0.5f)]
    [InlineData(1100L, 0f)]
    public void A_close_while_a_friend_appearance_is_due_blocks_taps_on_friends_for_half_a_second(long appearAt, float block)
    {
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["server_unixtime"] = 1000L,
            ["tavoman_timings"] = new List<TavomanTiming> { new(5000), new(appearAt) },
        }, null);
        OpenAndSettle(Topics.Request.Open, A);
        // Opening leaves the timer alone; only the close below sets it.
        Assert.Equal(0f, GameContext.invalidTapTimerToFriendRoSparkle);
        Publish(Topics.Request.Close);
        world.Settle();
        Assert.Equal(block, GameContext.invalidTapTimerToFriendRoSparkle);
    }

    [Fact]
    public void Shut_down_forgets_the_stack_but_leaves_the_scene_s_modals_and_start_up_begins_empty()
    {
        OpenAndSettle(Topics.Request.Open, A);
        var modal = world.Open(A);
        ModalService.ShutDown();
        // Called twice on purpose: a second shutdown with no live service must not throw.
        ModalService.ShutDown();
        Assert.False(ModalService.isAlive);
        Assert.Empty(ModalWorld.Stack);
        world.Host.Step();
        Assert.True(modal.gameObject);
        // Shutting down empties the stack but does not lower the counter, so the two disagree from
        // here on.
        Assert.Equal(1, GameContext.openModalCounter);

        ModalService.StartUp();
        var first = ModalService.instance;
        ModalService.StartUp();
        Assert.Same(first, ModalService.instance);
        Assert.Equal(ModalServiceInstance.ObjectName, first!.gameObject.name);
        // The new service does not take over A's modal, though its object was still in the scene
        // after the shutdown.
        Assert.Empty(world.Service.store);
    }
}
