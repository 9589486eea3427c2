using Engine.Hosting;

namespace Engine.Tests;

/// <summary>The headless host's clock: the game's dates follow it, and it waits for outside work instead of racing it.</summary>
public class GameTimeTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2030, 4, 1, 9, 0, 0, TimeSpan.Zero);
    private readonly HeadlessHost host = new(clock: new VirtualClock(Start));

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_game_clock_is_the_hosts_and_moves_with_frames_only()
    {
        Application.targetFrameRate = 30;
        Assert.Same(host.Clock, GameClock.Provider);
        Assert.Equal(Start, GameClock.UtcNow);
        Thread.Sleep(30);
        Assert.Equal(Start, GameClock.UtcNow);
        host.Advance(90);
        Assert.Equal(Start.AddSeconds(90), GameClock.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Equal(Start.AddSeconds(90).ToUnixTimeSeconds(), GameClock.UnixSeconds);

        host.Dispose();
        Assert.Same(TimeProvider.System, GameClock.Provider);
    }

    [Fact]
    public void Game_time_stands_still_until_outside_work_answers_however_long_it_takes()
    {
        Application.targetFrameRate = 30;
        int answeredFrame = 0;
        IDisposable work = MainThread.BeginExternalWork("slow answer");
        _ = Task.Run(async () =>
        {
            await Task.Delay(300);
            MainThread.Post(() => answeredFrame = Time.frameCount);
            work.Dispose();
        });
        host.Step();
        // Two frames of game time, however long the machine took: the answer came in the next frame.
        host.Step();
        Assert.Equal(1, answeredFrame);
        Assert.Equal(2 / 30.0, host.Now, 6);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 1)]
    public void Held_until_answered_a_downloads_progress_runs_no_frames_of_its_own(bool untilAnswered, int framesToAnswer)
    {
        Application.targetFrameRate = 30;
        host.HoldTimeUntilAnswered = untilAnswered;
        int answeredFrame = 0;
        var progressPosted = new SemaphoreSlim(0);
        var go = new SemaphoreSlim(0);
        IDisposable work = MainThread.BeginExternalWork("download with progress");
        _ = Task.Run(() =>
        {
            // Each progress notice is posted once the last one ran, as chunks arrive on a slow line.
            for (int i = 0; i < 3; i++)
            {
                MainThread.Post(() => progressPosted.Release());
                go.Wait();
            }
            MainThread.Post(() => answeredFrame = Time.frameCount);
            work.Dispose();
        });
        int frames = 0;
        while (answeredFrame == 0 && frames < 20)
        {
            // The worker goes on once a frame ran its notice, or at once when the host waits for the answer.
            if (untilAnswered) go.Release(3);
            host.Step();
            frames++;
            if (!untilAnswered && progressPosted.CurrentCount > 0)
            {
                progressPosted.Wait();
                go.Release();
            }
        }
        Assert.Equal(framesToAnswer, answeredFrame);
    }

    [Fact]
    public void A_wait_on_the_clock_lets_game_time_move_while_work_is_in_flight()
    {
        Application.targetFrameRate = 30;
        bool answered = false;
        IDisposable work = MainThread.BeginExternalWork("delayed answer");
        _ = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(5), host.Clock);
            MainThread.Post(() => answered = true);
            work.Dispose();
        });
        host.RunUntil(() => answered, 10, "the delayed answer");
        Assert.InRange(host.Now, 5, 5.2);
    }

    [Fact]
    public void Work_that_never_answers_fails_the_frame_naming_it()
    {
        host.OutsideWorkWatchdog = TimeSpan.FromMilliseconds(100);
        using IDisposable work = MainThread.BeginExternalWork("GET http://127.0.0.1/never");
        var e = Assert.Throws<TimeoutException>(() => host.Step());
        Assert.Contains("GET http://127.0.0.1/never", e.Message);

        // Without holding, game time runs on past it.
        host.HoldTimeForOutsideWork = false;
        host.Advance(1);
    }

    [Fact]
    public void Clock_timers_fire_when_their_time_passes_and_repeat_by_their_period()
    {
        var clock = new VirtualClock(Start);
        var fired = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var late = clock.CreateTimer(_ => fired.Enqueue("late"), null, TimeSpan.FromSeconds(3), Timeout.InfiniteTimeSpan);
        using var every = clock.CreateTimer(_ => fired.Enqueue("every"), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        Assert.Equal(2, clock.PendingTimers);
        clock.Advance(TimeSpan.FromSeconds(3.5));
        SpinWait.SpinUntil(() => fired.Count == 4, 2000);
        Assert.Equal(3, fired.Count(f => f == "every"));
        Assert.Single(fired, "late");
        Assert.Equal(1, clock.PendingTimers);
        Assert.Equal(Start.AddSeconds(3.5), clock.GetUtcNow());
    }

    [Fact]
    public void Held_until_answered_work_a_frame_starts_reads_the_clock_of_that_frame()
    {
        Application.targetFrameRate = 30;
        host.HoldTimeUntilAnswered = true;
        host.Step();
        DateTimeOffset sentAt = default, handledAt = default;
        // Sent from the game's code in a frame, and slow to reach its handler.
        MainThread.Post(() =>
        {
            sentAt = host.Clock.GetUtcNow();
            IDisposable work = MainThread.BeginExternalWork("request sent in a frame");
            _ = Task.Run(async () =>
            {
                await Task.Delay(200);
                handledAt = host.Clock.GetUtcNow();
                MainThread.Post(() => { });
                work.Dispose();
            });
        });
        host.Step();
        Assert.Equal(Start.AddSeconds(1 / 30.0), sentAt, TimeSpan.FromMilliseconds(1));
        Assert.Equal(sentAt, handledAt);
    }

    [Fact]
    public void Held_until_answered_time_passes_a_wait_on_the_clock_only_while_no_other_work_is_under_way()
    {
        Application.targetFrameRate = 30;
        host.HoldTimeUntilAnswered = true;
        // A held answer: its work waits on the clock for 2 s, as a server on this clock tells.
        IDisposable held = MainThread.BeginExternalWork("held answer");
        long heldId = 0;
        var worker = new Thread(() => { MainThread.RunsFor(held); heldId = MainThread.CurrentExternalWork; });
        worker.Start();
        worker.Join();
        double heldAnsweredAt = 0;
        using var timer = host.Clock.CreateTimer(_ =>
        {
            MainThread.WaitsOnClock(heldId, null);
            MainThread.Post(() => heldAnsweredAt = host.Now);
            held.Dispose();
        }, null, TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);
        MainThread.WaitsOnClock(heldId, host.Clock.GetUtcNow().AddSeconds(2));
        host.Advance(0.5);

        // A second request meanwhile, slow to reach its handler: the clock it reads is the one it was sent at.
        DateTimeOffset sentAt = host.Clock.GetUtcNow(), handledAt = default;
        IDisposable slow = MainThread.BeginExternalWork("slow request");
        _ = Task.Run(async () =>
        {
            await Task.Delay(200);
            handledAt = host.Clock.GetUtcNow();
            MainThread.Post(() => { });
            slow.Dispose();
        });
        host.Step();
        Assert.Equal(sentAt, handledAt);

        // Then the held answer comes when its time does.
        host.RunUntil(() => heldAnsweredAt > 0, 5, "the held answer");
        Assert.InRange(heldAnsweredAt, 2, 2 + 3 * host.FrameSeconds);
    }
}
