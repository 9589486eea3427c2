/*
 * Checks how PasswordDigests shares out its threads: work runs outside the thread pool, one at a
 * time for a caller's address and for a player, with the owner's address going first. The tests
 * hold one digest open with an event, queue others behind it and watch which of them run. The long
 * waits only keep a failing test from hanging.
 */
using System.Net;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>Where and in whose turn password digests are made.</summary>
public sealed class PasswordDigestTests : IDisposable
{
    /// <summary>
    /// Three loopback addresses stand for three callers; nothing connects to them.
    /// </summary>
    private static readonly IPAddress A = IPAddress.Parse("127.0.3.1");
    private static readonly IPAddress B = IPAddress.Parse("127.0.3.2");
    private static readonly IPAddress C = IPAddress.Parse("127.0.3.3");

    /// <summary>
    /// Two threads, so that while one is held the other is free, and whoever still waits is waiting
    /// for a turn.
    /// </summary>
    private readonly PasswordDigests digests = new(threads: 2);

    public void Dispose() => digests.Stop();

    [Fact]
    public async Task Digests_run_on_threads_of_their_own_never_on_the_pool_the_requests_need()
    {
        // Called from a pool thread, so work done directly on the calling thread would return true
        // and fail.
        Assert.False(await Task.Run(() => digests.MakeAsync(A, () => Thread.CurrentThread.IsThreadPoolThread)));
        Assert.False(await Task.Run(() => digests.CheckAsync(A, 1, () => Thread.CurrentThread.IsThreadPoolThread)));
    }

    public static TheoryData<string> Waiters => new() { "the same caller's digest", "the same caller's check of another player", "another caller's check of the same player" };

    [Theory]
    [MemberData(nameof(Waiters))]
    public async Task A_digest_waits_for_its_callers_and_its_players_turn_while_a_thread_is_free(string second)
    {
        using var release = new ManualResetEventSlim();
        using var first = new ManualResetEventSlim();
        // Occupies the turns of caller A and player 1 until release is set. The wait returns true
        // only if that happened, which the test asserts at the end.
        var holding = Task.Run(() => digests.CheckAsync(A, 1, () => { first.Set(); return release.Wait(TimeSpan.FromMinutes(1)); }));
        // The held digest must be running before others are queued, or one of them could get the
        // turn first.
        Assert.True(first.Wait(TimeSpan.FromMinutes(1)));

        bool ran = false;
        // Each case shares just one thing with the held check: the caller A, or the player 1.
        var waiting = second switch
        {
            "the same caller's digest" => digests.MakeAsync(A, () => ran = true),
            "the same caller's check of another player" => digests.CheckAsync(A, 2, () => ran = true),
            _ => digests.CheckAsync(B, 1, () => ran = true),
        };
        // Asked after it, in no one's turn, on the free thread: done while the second still waits.
        Assert.True(await digests.CheckAsync(C, 3, () => true));
        // The check of caller C has finished, so a thread was free, and only the turn can have
        // kept this one back.
        Assert.False(ran);

        release.Set();
        Assert.True(await holding);
        Assert.True(await waiting);
    }

    [Fact]
    public async Task A_check_from_the_owners_address_takes_the_players_next_turn_before_the_others_waiting()
    {
        using var release = new ManualResetEventSlim();
        using var first = new ManualResetEventSlim();
        var holding = Task.Run(() => digests.CheckAsync(A, 1, () => { first.Set(); return release.Wait(TimeSpan.FromMinutes(1)); }));
        Assert.True(first.Wait(TimeSpan.FromMinutes(1)));
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // ToList starts all three at once. The loop after it waits until the held check and these
        // three are counted, so the owner's check is surely the last to arrive.
        var others = Enumerable.Range(0, 3).Select(i => digests.CheckAsync(IPAddress.Parse($"127.0.4.{i}"), 1, () => { order.Enqueue("other"); return true; })).ToList();
        while (digests.Pending < 4) await Task.Delay(5);
        var owners = digests.CheckAsync(B, 1, () => { order.Enqueue("owner"); return true; }, fromOwnersAddress: true);

        release.Set();
        await Task.WhenAll(others.Append(owners).Append(holding));
        // The owner overtakes the three waiting but not the one running, which was not recorded.
        Assert.Equal(["owner", "other", "other", "other"], order);
    }

    [Fact]
    public async Task Stopping_ends_the_digests_still_waiting_while_the_one_under_way_finishes()
    {
        using var lone = new PasswordDigests(threads: 1);
        using var release = new ManualResetEventSlim();
        using var first = new ManualResetEventSlim();
        var holding = Task.Run(() => lone.MakeAsync(A, () => { first.Set(); return release.Wait(TimeSpan.FromMinutes(1)); }));
        Assert.True(first.Wait(TimeSpan.FromMinutes(1)));
        // With the only thread held, B's digest waits for a thread, while A's check below also
        // waits for its caller's turn. Stopping has to end both kinds of waiting.
        var forThread = lone.MakeAsync(B, () => true);
        var forTurn = lone.CheckAsync(A, 1, () => true);

        lone.Stop();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => forThread);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => forTurn);
        // A digest asked for after the stop is cancelled as well, not left waiting for ever.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => lone.MakeAsync(C, () => true));
        // The stop neither cancels the running digest nor waits for it; it still ends with its own
        // result.
        Assert.False(holding.IsCompleted);
        release.Set();
        Assert.True(await holding);
    }
}
