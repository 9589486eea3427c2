using System.Net;
using System.Net.Sockets;

namespace Veko.LocalServer.State;

/// <summary>
/// Take-over tries, each counted as failed until it succeeds, in windows of <see cref="WindowSeconds"/>
/// that begin at a window's first try: per caller (the connection's own address) and typed player id, and
/// per caller over all ids. A caller's tries wait once it has <see cref="PerCaller"/> failures for one id or
/// <see cref="PerCallerAllIds"/> over all ids, so failures keep waiting only the caller that made them;
/// what bounds the guesses at one player over all callers is the player's turn of checks
/// (<see cref="PasswordDigests"/>). Ids are counted alike whether a player has them or not, so the waiting
/// tells nothing of which ids exist. Kept in memory only: a restart starts every count anew.
/// </summary>
public sealed class TakeOverTries
{
    public const int PerCaller = 5;
    public const int PerCallerAllIds = 20;
    public const long WindowSeconds = 600;
    // Above this many counts the ended windows are dropped.
    private const int PruneAbove = 10_000;

    private readonly Lock gate = new();
    private readonly Dictionary<(IPAddress Caller, long Id), Window> byCallerAndId = new();
    private readonly Dictionary<IPAddress, Window> byCaller = new();

    private sealed class Window(long since)
    {
        public long Since { get; } = since;
        public int Failures { get; set; }
    }

    /// <summary>
    /// Takes one try of <paramref name="caller"/> for <paramref name="id"/>, counted as failed until
    /// <see cref="Clear"/> says otherwise, so that tries sent at once cannot pass the bounds together.
    /// Null when the try may go on, with <paramref name="nth"/> the caller's tries for the id in its window;
    /// else why it waits (nothing is counted).
    /// </summary>
    public string? Take(IPAddress caller, long id, long now, out int nth)
    {
        caller = Group(caller);
        nth = 0;
        lock (gate)
        {
            if (Count(byCallerAndId, (caller, id), now) >= PerCaller) return $"{PerCaller} failed tries of this caller for the player within {WindowSeconds} s";
            if (Count(byCaller, caller, now) >= PerCallerAllIds) return $"{PerCallerAllIds} failed tries of this caller within {WindowSeconds} s";
            if (byCallerAndId.Count + byCaller.Count > PruneAbove) Prune(now);
            Add(byCaller, caller, now);
            nth = Add(byCallerAndId, (caller, id), now);
            return null;
        }
    }

    /// <summary>The owner has shown the player's credentials (or moved): every caller's count for the player starts anew.</summary>
    public void Clear(long id)
    {
        lock (gate)
        {
            foreach (var key in byCallerAndId.Keys.Where(k => k.Id == id).ToList())
                byCallerAndId.Remove(key);
        }
    }

    private static int Count<TKey>(Dictionary<TKey, Window> windows, TKey key, long now) where TKey : notnull =>
        windows.TryGetValue(key, out var w) && now - w.Since < WindowSeconds ? w.Failures : 0;

    private static int Add<TKey>(Dictionary<TKey, Window> windows, TKey key, long now) where TKey : notnull
    {
        if (!windows.TryGetValue(key, out var w) || now - w.Since >= WindowSeconds)
            windows[key] = w = new Window(now);
        return ++w.Failures;
    }

    private void Prune(long now)
    {
        Drop(byCallerAndId, now);
        Drop(byCaller, now);
    }

    private static void Drop<TKey>(Dictionary<TKey, Window> windows, long now) where TKey : notnull
    {
        foreach (var (key, w) in windows.ToList())
            if (now - w.Since >= WindowSeconds) windows.Remove(key);
    }

    /// <summary>One caller: an IPv4 address as itself (also when mapped into IPv6), an IPv6 address by its /64 network.</summary>
    internal static IPAddress Group(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }
}
