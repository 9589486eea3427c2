using System.Numerics;
using Brennow;
using Engine;
using Engine.Rendering;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Tests.Park;

/// <summary>Sparkles in the park against the local server: listed, shown when their time comes, caught and paid.</summary>
public sealed class SparkleTests
{
    private const long Later = 600;

    private static Camera AreaCamera => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);

    private static Vector2 SpotPoint(int spot) => AreaCamera.WorldToScreenPoint(GameObject.Find($"Area/Sparkles/{spot}/Effect")!.transform.position);

    private static bool Shown(int spot, string variant = "Normal") => GameObject.Find($"Area/Sparkles/{spot}/Effect/{variant}") is { activeSelf: true };

    [Fact]
    public async Task A_sparkle_shows_at_its_time_is_caught_from_a_second_later_once_and_one_without_reward_is_reported_and_stays()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await using var world = await ParkStartUpTests.KnownPlayerInPark(onServer: p => p.Sparkles =
        [
            new PlayerSparkle { Id = 11, AreaId = 1, SpotNo = 2, ActiveStart = now + Later, InventoryId = 4, Count = 2 },
            new PlayerSparkle { Id = 12, AreaId = 1, SpotNo = 1, ActiveStart = now - 10, EffectId = 2, InventoryId = 9, Count = 3 },
            new PlayerSparkle { Id = 13, AreaId = 1, SpotNo = 3, ActiveStart = now - 10, InventoryId = 6, Count = 0 },
            new PlayerSparkle { Id = 14, AreaId = 2, SpotNo = 2, ActiveStart = now - 10, InventoryId = 4, Count = 1 },
        ]);
        var handler = GameObject.Find("UI Canvas/Panel/CameraHandler")!.GetComponent<AreaTapHandler>()!;
        long playerId = DataCache.User!.playerid;
        var server = world.Server.Context.Players;
        long coinBefore = server.Find(playerId)!.Coin;

        // Another area's sparkle is never listed; one whose time has not come stays hidden and untouchable.
        Assert.Equal([11L, 12L, 13L], handler.userSparkles.Select(s => s.id).Order());
        Assert.False(Shown(2));
        Assert.True(Shown(3));
        // The rare one shows its own variant, whose particles have started stepping through their frames.
        Assert.True(Shown(1, "Rare") && !Shown(1));
        Assert.True(GameObject.Find("Area/Sparkles/1/Effect/Rare/Main")!.GetComponent<ParticleSystem>()!.emittedTotal > 0);
        Assert.False(handler.SparkleTapJudge(SpotPoint(2)));

        // Its time comes now: the next pass shows it, a tap within that second does not catch it.
        var sparkle = handler.userSparkles.Single(s => s.id == 11);
        long start;
        do
        {
            start = sparkle.active_start = DataCache.ServerNowTime();
            server.Update(playerId, p => p.Sparkles.Single(s => s.Id == 11).ActiveStart = start);
            handler.StartRoutine(handler.DrawAllAppearingSparkles());
        } while (DataCache.ServerNowTime() != start);
        Assert.True(Shown(2));
        Assert.False(handler.SparkleTapJudge(SpotPoint(2)));
        Assert.Equal(0, world.Topics.Count("Veko.API.Response.UserKirakiraCatch"));

        // A second later a tap catches it: hidden at once, the sparkle burst and sound instead of the normal burst.
        world.RunUntil(() => DataCache.ServerNowTime() >= start + 1 && world.Clock.GetUtcNow().ToUnixTimeSeconds() >= start + 1,
            10, "a second after the sparkle's start");
        int normalBursts = world.Topics.Count(TapEffect.DrawNormalTopic);
        Vector2 at = SpotPoint(2);
        world.Host.PointerDown(at.X, at.Y);
        world.Host.Step();
        world.Host.PointerUp(at.X, at.Y);
        Assert.False(Shown(2));
        Assert.Equal(GameContext.GP.SparkleTapped, GameContext.gamePhase);
        Assert.Single(world.Topics.Of(TapEffect.DrawSparkleTopic));
        Assert.Equal(normalBursts, world.Topics.Count(TapEffect.DrawNormalTopic));
        Assert.Contains(world.Topics.Of("Audio.Request.SE.PlayName"), e => Equals(e.Arg1, 10));

        // While the catch waits for the server, another shown sparkle is not taken.
        Assert.False(handler.SparkleTapJudge(SpotPoint(1)));
        Assert.Contains(handler.userSparkles, s => s.id == 12);

        // Its reward flies from where it was tapped: the status bar's reward layer has the canvas's centred space.
        var rewards = (Engine.UI.RectTransform)GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Rewards")!.transform;
        Assert.True(rewards.ScreenPointToLocal(at, out var local));
        Vector3 expected = AreaTapHandler.RewardPoint(at);
        Assert.True(Math.Abs(local.X - expected.X) < 1 && Math.Abs(local.Y - expected.Y) < 1, $"the tap is at {local} in the reward layer, not {expected}");

        world.RunUntil(() => GameContext.gamePhase == GameContext.GP.NotSet, 10, "the catch answered and its reward shown");
        Assert.Equal(1, world.Topics.Count("Veko.API.Response.UserKirakiraCatch"));
        Assert.Equal(coinBefore + 2, server.Find(playerId)!.Coin);
        Assert.DoesNotContain(handler.userSparkles, s => s.id == 11);

        // A sparkle without reward: a client report for each tap, and it stays where it is.
        for (int tap = 0; tap < 2; tap++) Assert.False(handler.SparkleTapJudge(SpotPoint(3)));
        world.RunUntil(() => world.Server.Context.ClientReports.Snapshot().Count(r => r.Title.Trim() == AreaTapHandler.SparkleReportTitle) == 2, 10, "two reports");
        Assert.Equal("報酬が設定されていません。 エリア1 スポット3",
            world.Server.Context.ClientReports.Snapshot().First(r => r.Title.Trim() == AreaTapHandler.SparkleReportTitle).Message);
        Assert.True(Shown(3));
        Assert.Contains(handler.userSparkles, s => s.id == 13);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
    }
}
