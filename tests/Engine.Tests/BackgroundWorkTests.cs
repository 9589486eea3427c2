/*
 * Runs a delegate through BackgroundWork beside a headless host and checks which thread it uses
 * and when its outcome shows. An event holds the worker while frames step; once it is set, the
 * host steps until the work is done. The test runs once for a returned value and once for an
 * exception.
 */
using Engine.Hosting;

namespace Engine.Tests;

public class BackgroundWorkTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Work_runs_off_the_main_thread_and_its_outcome_lands_between_frames(bool throws)
    {
        // Frames that do not wait for the work show that it runs beside them.
        host.HoldTimeForOutsideWork = false;
        using var release = new ManualResetEventSlim();
        int workThread = 0;
        var work = BackgroundWork<int>.Start(() =>
        {
            workThread = Environment.CurrentManagedThreadId;
            release.Wait();
            return throws ? throw new InvalidDataException("bad answer") : 42;
        });
        // Stays null if the callback never runs, so the later check catches that as well as a
        // wrong thread.
        bool? completedOnMainThread = null;
        work.completed += _ => completedOnMainThread = MainThread.IsMainThread;
        host.Step(3);
        Assert.False(work.isDone); // frames go on while it runs

        release.Set();
        host.HoldTimeForOutsideWork = true;
        host.RunUntil(() => work.isDone, 5);

        Assert.NotEqual(Environment.CurrentManagedThreadId, workThread);
        Assert.True(completedOnMainThread);
        if (throws)
        {
            Assert.IsType<InvalidDataException>(work.exception);
            Assert.Equal("InvalidDataException: bad answer", work.error);
            // Failed work leaves result at its default; reading it does not throw.
            Assert.Equal(0, work.result);
        }
        else
        {
            Assert.Null(work.exception);
            Assert.Null(work.error);
            Assert.Equal(42, work.result);
        }
    }
}
