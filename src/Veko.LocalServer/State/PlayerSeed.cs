using Veko.LocalServer.Challenges;

namespace Veko.LocalServer.State;

/// <summary>
/// A known player state written onto a stored player in one change: what a showcase or a test needs
/// the player to have, said by what it is rather than field by field. Steps apply in the order given.
/// <see cref="Register"/> makes the new player itself, as the registration does.
/// </summary>
public sealed class PlayerSeed
{
    private readonly List<Action<PlayerRecord, DateTimeOffset>> steps = new();

    private PlayerSeed Step(Action<PlayerRecord, DateTimeOffset> step)
    {
        steps.Add(step);
        return this;
    }

    /// <summary>The name a seeded player typed at the tutorial's naming step.</summary>
    public const string TutorialName = "ミナ";

    /// <summary>
    /// The park tutorial is behind the player (a returning player's state): its arrival given, and the
    /// name it asks for entered unless the player already has one.
    /// </summary>
    public PlayerSeed TutorialDone() => Step((p, _) =>
    {
        p.TutorialArrivalGiven = true;
        if (string.IsNullOrEmpty(p.Name)) p.Name = TutorialName;
    });

    /// <summary>No arrivals are due: friends come only from what happens next.</summary>
    public PlayerSeed NoArrivalsDue() => Step((p, _) => p.ArrivalSchedule.Clear());

    /// <summary>At least <paramref name="coins"/> coins.</summary>
    public PlayerSeed CoinsAtLeast(long coins) => Step((p, _) => p.Coin = Math.Max(p.Coin, coins));

    /// <summary>Toys held, by toy id and count; the ids in <paramref name="newToys"/> are marked new.</summary>
    public PlayerSeed Toys(IReadOnlyDictionary<long, long> held, params long[] newToys) => Step((p, _) =>
    {
        foreach (var (toy, count) in held) p.Toys[toy] = count;
        p.NewToys = newToys.ToList();
    });

    /// <summary>The five materials' counts, in the materials' order.</summary>
    public PlayerSeed Materials(params long[] counts) => Step((p, _) =>
    {
        if (counts.Length != p.Materials.Length) throw new ArgumentException($"{p.Materials.Length} material counts are needed, not {counts.Length}", nameof(counts));
        p.Materials = counts.ToArray();
    });

    public PlayerSeed AttractionCoin(long coins) => Step((p, _) => p.AttractionCoin = coins);

    /// <summary>An area unlocked beside those the player has.</summary>
    public PlayerSeed Area(long areaId) => Step((p, _) => { if (!p.Areas.Contains(areaId)) p.Areas.Add(areaId); });

    /// <summary>The friends the player has met (or not yet), replacing the ones before.</summary>
    public PlayerSeed Friends(params PlayerFriend[] friends) => Step((p, _) => p.Friends = friends.Select(f => f.Copy()).ToList());

    /// <summary>
    /// <paramref name="toyId"/> put on rest <paramref name="restNo"/> of the player's current area with
    /// <paramref name="spots"/> (replacing what was there); the toy is held, as a placed toy must be.
    /// </summary>
    public PlayerSeed ToyOnRest(long restNo, long toyId, params PlayerSpot[] spots) => Step((p, _) =>
    {
        long area = p.LastAccessedAreaId;
        p.Rests.RemoveAll(r => r.AreaId == area && r.RestNo == restNo);
        p.Rests.Add(new PlayerRest { AreaId = area, RestNo = restNo, ToyId = toyId, Spots = spots.Select(s => s.Copy()).ToList() });
        p.Toys[toyId] = Math.Max(1, p.Toys.GetValueOrDefault(toyId));
    });

    /// <summary>Every spot of the current area's rests is free of friends.</summary>
    public PlayerSeed SpotsFree() => Step((p, _) =>
    {
        foreach (var rest in p.Rests.Where(r => r.AreaId == p.LastAccessedAreaId))
            foreach (var spot in rest.Spots) spot.FriendId = 0;
    });

    /// <summary>The current area's sparkles are these (ids and area are given here), already active.</summary>
    public PlayerSeed Sparkles(params PlayerSparkle[] sparkles) => Step((p, now) =>
    {
        p.Sparkles.RemoveAll(s => s.AreaId == p.LastAccessedAreaId);
        foreach (var s in sparkles)
        {
            var sparkle = s.Copy();
            (sparkle.Id, sparkle.AreaId) = (++p.LastSparkleId, p.LastAccessedAreaId);
            if (sparkle.ActiveStart == 0) sparkle.ActiveStart = now.ToUnixTimeSeconds() - 2;
            p.Sparkles.Add(sparkle);
        }
    });

    /// <summary>The conversations the player has been given, replacing the ones before.</summary>
    public PlayerSeed Talks(IEnumerable<PlayerFriendTalk> talks) => Step((p, _) => p.FriendTalks = talks.Select(t => t.Copy()).ToList());

    /// <summary>Today's general challenge <paramref name="challengeId"/> is cleared (its reward not yet taken).</summary>
    public PlayerSeed ChallengeCleared(long challengeId) => Step((p, now) =>
    {
        ChallengeTracker.StartToday(p.Challenges, now);
        if (!p.Challenges.CommonCleared.Contains(challengeId)) p.Challenges.CommonCleared.Add(challengeId);
    });

    /// <summary>Writes the seed onto the stored player <paramref name="playerId"/> in one change; returns the player as stored.</summary>
    public PlayerRecord ApplyTo(IPlayerStore players, long playerId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(players);
        return players.Update(playerId, p =>
        {
            foreach (var step in steps) step(p, now);
        });
    }

    /// <summary>
    /// A new player as the registration makes one: the rules' starting balances and the starting park.
    /// The registration answers with it; tests and showcases that start a known player in the park
    /// seed one here instead of walking the title.
    /// </summary>
    /// <returns>The stored player and its token (only its digest is kept).</returns>
    public static (PlayerRecord Player, string Token) Register(ServerContext server, long now, string deviceUid = "", Action<PlayerRecord>? shape = null)
    {
        var token = Credentials.NewToken();
        var player = server.Players.Register(deviceUid, Credentials.Digest(token), p =>
        {
            server.Rules.InitNewPlayer(p, now);
            StartingPark.Give(p, server.Masters, now);
            shape?.Invoke(p);
        });
        return (player, token);
    }
}
