/*
 * Tests the error-modal queue from outside: a test publishes error topics on the bus, lets virtual
 * time pass, then reads which modals exist and which notices the bus log holds. Errors line up
 * behind the modal on show, and a close request, sent by a button or by the test itself, brings up
 * the next one. Nothing moves until the host is stepped, so an assertion right after a publish or
 * a tap sees the state before any frame has run. Static state such as the cache and the tap timer
 * outlives a test and is reset at its end.
 */
using System.Diagnostics;
using Engine.Web;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Protocol;

namespace Veko.Tests.Errors;

/// <summary>The error-modal queue driven over the bus: order, notices, closing, buttons, shut-down.</summary>
[Collection(BusCollection.Name)]
public sealed class ErrorModalQueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own world
    /// and bus log.
    /// </summary>
    private readonly ErrorModalWorld world = new();

    public void Dispose()
    {
        // The world goes first; the statics reset after it would otherwise carry server time and
        // friend timings into the next test.
        world.Dispose();
        DataCache.ResetForTests();
        GameContext.invalidTapTimerToFriendRoSparkle = 0;
    }

    /// <summary>
    /// Half a virtual second covers a whole change of modals: the shown one closes and the next one
    /// opens to full size.
    /// </summary>
    private void Settle() => world.Host.Advance(0.5);

    [Fact]
    public void Errors_of_one_frame_queue_and_show_one_at_a_time_in_order()
    {
        // No frame runs between the two publishes, so both errors reach the queue in the same
        // frame.
        Publisher.Publish("API.Error.TimeOut");
        Publisher.Publish("API.Error.HTTPStatus", 503L);
        Settle();

        // Both modals are created at once, but only the first has sent Open and Opened; the second
        // waits without a notice.
        Assert.Equal(2, world.Modals().Count);
        Assert.IsType<APIErrorTimeOutModal>(world.Shown());
        Assert.Equal(["ErrorModal.Notice.Open(API.Error.TimeOut,null)", "ErrorModal.Notice.Opened(API.Error.TimeOut,null)"],
            world.Bus.Entries.Where(e => e.StartsWith("ErrorModal.Notice.")));

        // With the log emptied here, the checks below see only what the two closes cause.
        world.Bus.Entries.Clear();
        Publisher.Publish("ErrorModal.Request.Close");
        Settle();
        var second = Assert.IsType<APIErrorHTTPStatusModal>(world.Shown());
        // Full scale shows that the opening has run to its end.
        Assert.Equal(1f, second.transform.Find("Panel")!.localScale.X);
        Assert.Equal(
            ["ErrorModal.Notice.Close(API.Error.TimeOut,null)", "ErrorModal.Notice.Closed(API.Error.TimeOut,null)",
             "ErrorModal.Notice.Open(API.Error.HTTPStatus,null)", "ErrorModal.Notice.Opened(API.Error.HTTPStatus,null)"],
            world.Bus.Entries.Where(e => e.StartsWith("ErrorModal.Notice.")));

        Publisher.Publish("ErrorModal.Request.Close");
        Settle();
        Assert.Empty(world.Modals());
        Assert.Equal("ErrorModal.Notice.ClosedAll", world.Bus.Entries[^1]);
        // The log spans both closes, so a count of one proves that closing the first modal, with
        // another still queued, did not send ClosedAll.
        Assert.Equal(1, world.Count("ErrorModal.Notice.ClosedAll"));
    }

    [Fact]
    public void A_close_during_a_close_and_a_close_with_nothing_shown_change_nothing()
    {
        Publisher.Publish("ErrorModal.Request.Close");
        Settle();
        Assert.DoesNotContain(world.Bus.Entries, e => e.StartsWith("ErrorModal.Notice."));

        Publisher.Publish("API.Error.TimeOut");
        Publisher.Publish("API.Error.Retryable");
        Settle();
        Publisher.Publish("ErrorModal.Request.Close");
        // A single frame starts the close without finishing it, so the next request arrives in the
        // middle. If it counted, the retryable modal would be closed as well.
        world.Host.Step();
        Publisher.Publish("ErrorModal.Request.Close");
        Settle();
        Assert.IsType<APIErrorRetryableModal>(world.Shown());
        Assert.Equal(1, world.Count("ErrorModal.Notice.Closed(API.Error.TimeOut,null)"));
    }

    /// <summary>
    /// Columns are topic, payload and expected texts. The support code is 410 followed by the
    /// status padded to three digits: 404 gives 410404 and 5 gives 410005. The last row's payload
    /// is a raw transport message, which must not be shown, so the expected text is the screen's
    /// own.
    /// </summary>
    public static TheoryData<string, object?, string[]> Texts => new()
    {
        { "API.Error.HTTPStatus", 404L, ["サポートコード\n[410404]"] },
        { "API.Error.HTTPStatus", 5L, ["サポートコード\n[410005]"] },
        { "Veko.API.Error.Maintenance", "本日 15:00 まで", ["本日 15:00 まで"] },
        { "Veko.API.Error.Maintenance", null, ["メンテナンス中です。\nしばらくお待ちください。"] },
        { "Veko.API.Error.ForceReload", "サーバーの指示です", ["サーバーの指示です"] },
        { "API.Error.Other", "Connection refused (127.0.0.1:1)", ["通信エラーが発生しました。\n電波の良いところで\nもう一度お試しください。"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_modal_shows_what_its_payload_gives_or_keeps_its_screen_text(string topic, object? payload, string[] shown)
    {
        // A null row is published with no argument at all, not with a null argument.
        if (payload is null) Publisher.Publish(topic);
        else Publisher.Publish(topic, payload);
        Settle();
        var texts = ErrorModalWorld.Texts(world.Shown());
        // Contains, not equality, because a modal may also carry other texts such as a button's
        // label.
        Assert.All(shown, s => Assert.Contains(s, texts));
        Assert.DoesNotContain(texts, t => t.Contains("Connection refused"));
    }

    [Fact]
    public void The_force_reload_modal_given_no_text_keeps_its_own()
    {
        var screen = Engine.Object.Instantiate(Engine.Resources.Load<Engine.GameObject>("APIErrorForceReloadModal")!);
        var modal = screen.GetComponent<ImmutableErrorModal>()!;
        // The payload is the number 12 and not a string, so the modal has no text to take over and
        // its message stays as it was.
        modal.SetupWithTopic("Veko.API.Error.ForceReload", 12);
        Assert.Equal("Veko.API.Error.ForceReload", modal.topic);
        Assert.Equal("エラーが発生しました。\nタイトル画面に戻ります。", modal.text!.text);
    }

    [Fact]
    public void A_double_tap_on_retry_sends_one_close_and_one_resume()
    {
        // The second time-out stands behind the first, so a wrongly accepted second tap would show
        // as an extra close or resume.
        Publisher.Publish("API.Error.TimeOut");
        Publisher.Publish("API.Error.TimeOut");
        Settle();
        var retry = world.Shown().GetComponentInChildren<ErrorModalAPIRetryButton>()!;
        retry.OnClick();
        world.Host.Step(3);
        retry.OnClick();
        Settle();
        Assert.Equal(1, world.Count("ErrorModal.Request.Close"));
        Assert.Equal(1, world.Count("API.Request.Resume"));
        int close = world.Bus.Entries.IndexOf("ErrorModal.Request.Close");
        // The search starts at the close entry, so the first request topic found after it must be
        // the resume: the modal is told to close before the queue goes on.
        Assert.Equal("API.Request.Resume", world.Bus.Entries.Skip(close).First(e => e.StartsWith("API.Request.")));
        Assert.Single(world.Modals());

        // The second modal's button is a new one: its first tap counts at once.
        world.TapButton();
        Settle();
        Assert.Equal(2, world.Count("API.Request.Resume"));
        Assert.Empty(world.Modals());
    }

    [Fact]
    public void To_title_changes_the_scene_with_the_modal_still_up_and_the_splash_takes_it_away()
    {
        // The cast gives the null literal a type, so the call passes a null payload, unlike a
        // publish with the topic alone.
        Publisher.Publish("API.Error.Unrecoverable", (object?)null);
        Publisher.Publish("Veko.API.Error.Maintenance", "m");
        Settle();
        world.TapButton();
        // No frame has run since the tap: the scene change is only requested, and the modal still
        // covers the old scene.
        Assert.Equal(1, world.Count("Scene.Request.Change(Splash,null)"));
        Assert.IsType<APIErrorUnrecoverableModal>(world.Shown());

        world.Host.RunUntil(() => world.SplashLoads == 1, 5, "splash");
        Assert.False(ErrorModalService.isAlive);
        // The destroyed modals are counted only after one more frame, which lets the destruction
        // take effect.
        world.Host.Step();
        Assert.Empty(world.Modals());
        // The prefix matches Close, Closed and ClosedAll, so none of the three may appear when the
        // splash clears the queue.
        Assert.DoesNotContain(world.Bus.Entries, e => e.StartsWith("ErrorModal.Notice.Close"));
    }

    [Fact]
    public void Shutting_down_destroys_every_queued_modal_without_close_notices_and_a_new_service_starts_empty()
    {
        Publisher.Publish("API.Error.TimeOut");
        Publisher.Publish("API.Error.Other", "x");
        Publisher.Publish("Veko.API.Error.ForceAppUpdate");
        Settle();
        Assert.Equal(3, world.Modals().Count);

        ErrorModalService.ShutDown();
        world.Host.Step();
        Assert.Empty(world.Modals());
        Assert.DoesNotContain(world.Bus.Entries, e => e.StartsWith("ErrorModal.Notice.Close"));

        // With the service down nobody takes the error, and it is not kept for the next service
        // either; only the publish after StartUp gives a modal.
        Publisher.Publish("API.Error.TimeOut");
        Settle();
        Assert.Empty(world.Modals());
        ErrorModalService.StartUp();
        Publisher.Publish("API.Error.TimeOut");
        Settle();
        Assert.IsType<APIErrorTimeOutModal>(world.Shown());
    }

    [Fact]
    public void The_store_button_opens_the_store_page_in_the_browser_without_a_shell_once_per_guard()
    {
        var started = new List<ProcessStartInfo>();
        var saved = SystemBrowser.Launcher;
        // The launcher is static. The replacement records the start request instead of opening a
        // browser, and the finally block puts the saved one back even when an assertion fails.
        SystemBrowser.Launcher = s => { started.Add(s); return true; };
        try
        {
            Publisher.Publish("Veko.API.Error.ForceAppUpdate");
            Settle();
            Assert.Contains(OpenToStoreButton.Label, ErrorModalWorld.Texts(world.Shown()));
            // The second tap falls in the same frame as the first and is ignored. The third comes
            // after half a second, when the guard is over, so three taps give two starts.
            world.TapButton();
            world.TapButton();
            world.Host.Advance(0.5);
            world.TapButton();

            Assert.Equal(2, started.Count);
            var start = started[0];
            Assert.Equal("xdg-open", start.FileName);
            Assert.False(start.UseShellExecute);
            // The address is a single entry in the argument list, so no shell splits or interprets
            // it.
            Assert.Equal([Config.URL.kStore], start.ArgumentList);
            Assert.StartsWith("https://", Config.URL.kStore);
            // Opening the store does not close the modal; the player still cannot go on with the
            // old version.
            Assert.IsType<APIErrorForceAppUpdateModal>(world.Shown());
        }
        finally
        {
            SystemBrowser.Launcher = saved;
        }
    }

    [Fact]
    public void The_close_button_plays_the_cancel_sound_and_closes()
    {
        Publisher.Publish("API.Error.TimeOut");
        Settle();
        // The component is added by hand to a modal on show, and its handler is called directly.
        world.Shown().gameObject.AddComponent<ErrorModalCloseButton>().OnClick();
        Settle();
        // The filter keeps audio and modal requests only, which fixes their order: sound first,
        // then close.
        Assert.Equal(["Audio.Request.SE.PlayName(1,null)", "ErrorModal.Request.Close"],
            world.Bus.Entries.Where(e => e.StartsWith("Audio.") || e.StartsWith("ErrorModal.Request.")));
        Assert.Empty(world.Modals());
    }

    /// <summary>
    /// Server time is 1000 in all three cases. A timing of 1000 counts as due and sets the block to
    /// 0.5, 1001 is still one second ahead and sets nothing, and null leaves out the timings
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(1000L, 0.5f)]
    [InlineData(1001L, 0f)]
    public void Closing_while_a_friend_appearance_is_due_blocks_taps_on_friends_for_half_a_second(long? appearAt, float block)
    {
        GameContext.invalidTapTimerToFriendRoSparkle = 0;
        var datas = new Dictionary<string, object?> { ["server_unixtime"] = 1000L };
        // The far timing, 5000, comes first, so the due one is found only if the search goes past
        // the first entry.
        if (appearAt is { } at) datas["tavoman_timings"] = new List<TavomanTiming> { new(5000), new(at) };
        DataCache.UpdateCache(new Dictionary<string, object?>(), datas, null);
        Publisher.Publish("API.Error.TimeOut");
        Settle();
        // Opening the modal must leave the timer alone; only the close may set it.
        Assert.Equal(0f, GameContext.invalidTapTimerToFriendRoSparkle);
        Publisher.Publish("ErrorModal.Request.Close");
        Settle();
        Assert.Empty(world.Modals());
        // The value is still exactly 0.5 after Settle, so nothing in this world counts the timer
        // down.
        Assert.Equal(block, GameContext.invalidTapTimerToFriendRoSparkle);
    }
}
