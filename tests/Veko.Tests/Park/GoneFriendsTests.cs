using Engine;
using Engine.UI;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Tests.Park;

/// <summary>What the park says of friends that went away agrees with what it shows and with the server's stays.</summary>
public sealed class GoneFriendsTests
{
    private const long Leaver = 10001001, Stayer = 10001002;
    private const long StaySeconds = 40;
    // Under this seed the draw for the freed spot falls on the friend that has just left it, when it may come again.
    private const long DrawsTheLeaverAgain = 2;

    /// <summary>Notes every leave balloon's text as it shows, with the friends standing in the park at that moment.</summary>
    private sealed class BalloonWatch : Behaviour
    {
        public readonly List<(string Text, List<long> Standing)> balloons = new();
        private readonly HashSet<GameObject> seen = new();

        protected override void LateUpdate()
        {
            if (GameObject.Find("Controller")?.GetComponent<LeaveFriendsEffectController>() is not { leaveMessageParent: { } parent } effect) return;
            foreach (Transform child in parent.Children.ToList())
            {
                var balloon = child.gameObject;
                if (balloon == effect.leaveMessageTemplate || !balloon.activeSelf || !seen.Add(balloon)) continue;
                balloons.Add((child.Find("Balloon/Text")?.GetComponent<Text>()?.text ?? "", StandingFriends().ToList()));
            }
        }
    }

    [Theory]
    // The arrival that waited for the leaver's spot falls due as its stay ends: seen in the park, or met after a restart.
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_friend_whose_stay_ended_is_not_named_gone_while_it_stands_in_the_park(bool restart)
    {
        var clock = new Engine.Hosting.VirtualClock();
        long seeded = clock.GetUtcNow().ToUnixTimeSeconds();
        await using var road = await BunRoadWorld.StartAsync(withToy: false, arrivalSeed: DrawsTheLeaverAgain, clock: clock, onServer: p =>
        {
            foreach (long id in new[] { Leaver, Stayer }) p.Friends.Add(new PlayerFriend { FriendId = id, TotalAppeared = 1 });
            p.Toys[BunRoadWorld.ToyId] = 1;
            p.Rests.Add(new PlayerRest
            {
                AreaId = 1, RestNo = 1, ToyId = BunRoadWorld.ToyId,
                Spots = [new PlayerSpot { SpotNo = 1, FriendId = Leaver, VisibleEnd = seeded + StaySeconds }, new PlayerSpot { SpotNo = 2, FriendId = Stayer, VisibleEnd = seeded + 3600 }],
            });
            // The next friend waits for the first spot to come free.
            p.ArrivalSchedule = [seeded + StaySeconds];
        });
        var world = road.World;
        Assert.Contains(Leaver, StandingFriends());
        long leaves = world.Server.Players.Find(road.PlayerId)!.Rests.Single().Spots[0].VisibleEnd;

        if (restart)
        {
            world.StartClient();
            world.RunToTitleReady();
            world.RunUntil(() => world.Clock.GetUtcNow().ToUnixTimeSeconds() > leaves + 1, StaySeconds + 10, "the stay over while the title waits");
            world.Title!.OnTap();
        }
        var watch = new GameObject("BalloonWatch").AddComponent<BalloonWatch>();
        Engine.Object.DontDestroyOnLoad(watch.gameObject);
        var tapper = new OverlayTapper(world.Host, readsTalks: true);
        void Run(Func<bool> until, double seconds, string what)
        {
            try { world.RunUntil(() => { tapper.Check(); CloseNotices(); return until(); }, seconds, what); }
            catch (TimeoutException e)
            {
                throw new TimeoutException(e.Message + $" status '{GameContext.testString3}' modals [{string.Join(",", Veko.Service.ModalService.instance?.store.Keys.ToList() ?? [])}] standing [{string.Join(",", StandingFriends())}] topics: "
                    + string.Join(", ", world.Topics.Topics().Where(t => !t.StartsWith("Audio", StringComparison.Ordinal) && !t.Contains("Sparkles", StringComparison.Ordinal) && !t.Contains("Pocobot", StringComparison.Ordinal)).TakeLast(40)));
            }
        }
        Run(() => world.Topics.Count(TavomanCastResultProcessor.ResultEndTopic) > 0 && !GameContext.tavomanCastResultProcessNow, StaySeconds + 40,
            "the next friend presented");
        double until = world.Host.Now + LeaveFriendsEffectController.LEAVE_MESSAGE_WAIT * 2 + 3;
        Run(() => world.Host.Now >= until, 20, "the balloons shown");

        var told = world.Topics.Of("Modal.Request.Open").Where(e => Equals(e.Arg1, TavomanCastResultProcessor.GoingAwayFriendModal))
            .SelectMany(e => ((GoingAwayFriend)e.Arg2!).friends).ToList();
        var server = world.Server.Players.Find(road.PlayerId)!;
        var staying = server.Rests.SelectMany(r => r.Spots).Where(s => s.FriendId != 0 && s.VisibleEnd > DataCache.ServerNowTime()).Select(s => s.FriendId).ToList();

        // The server tells the leaver gone, and keeps it gone: another friend came to its spot, and the park shows the friends the server keeps.
        Assert.Equal([Leaver], told);
        long came = Convert.ToInt64(Assert.Single(world.Topics.Of("Main.Request.AppearAnimationFriendTapBegin")).Arg2);
        Assert.NotEqual(Leaver, came);
        Assert.DoesNotContain(Leaver, staying);
        Assert.Equal(staying.Order(), StandingFriends().Order());
        // No balloon names a friend standing in the park as it shows.
        Assert.All(watch.balloons, b => Assert.DoesNotContain(b.Standing, id => b.Text.Contains(Master.Friend.GetById(id)!.name, StringComparison.Ordinal)));
    }

    /// <summary>Closes each notice as a player would, a challenge's completion among them.</summary>
    private static void CloseNotices()
    {
        BunRoadWorld.TapNoticeClose();
        if (Veko.Service.ModalService.instance is { triggered: false } modals)
            foreach (var complete in modals.store.Values.OfType<ChallengeCompleteModal>().ToList()) complete.CloseButtonSp();
    }

    private static IEnumerable<long> StandingFriends() =>
        (GameObject.Find("Area/Toys")?.GetComponentsInChildren<FriendController>() ?? []).Where(f => f).Select(f => (long)f.friendId).ToList();
}
