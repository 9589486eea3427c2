using Engine.Input;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Park;

/// <summary>Back during the park's start-up: its presentation takes none, the quit question waits for the park to be ready.</summary>
public sealed class ParkBackKeyTests
{
    [Fact]
    public async Task The_start_ups_notice_of_friends_gone_takes_no_back_and_the_park_asks_to_quit_only_once_ready()
    {
        // A friend whose stay ended while the player was away: the park's start-up presents that it went.
        await using var world = await ParkStartUpTests.KnownPlayerInPark(onServer: p =>
        {
            p.Rests.Clear();
            p.Toys[BunRoadWorld.ToyId] = 1;
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 1, ToyId = BunRoadWorld.ToyId, Spots = [new PlayerSpot { SpotNo = 1, FriendId = 10001001, VisibleEnd = 1 }] });
        }, ready: () => ModalService.instance is { triggered: false } modals && modals.store.ContainsKey(Modal.GoingAwayFriend));
        world.Host.Advance(1);

        world.Host.PressKey(KeyCode.Escape);
        world.Host.Advance(1);
        Assert.True(ModalService.instance!.store.ContainsKey(Modal.GoingAwayFriend));
        Assert.Equal(0, world.Topics.Count(AndroidBackButtonServiceInstance.PushedTopic));

        // Closed by its own button; Back pressed at once, before the park is ready, asks nothing.
        ModalService.instance.store[Modal.GoingAwayFriend].transform.Find("Panel/CloseButton")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        world.RunUntil(() => !GameContext.tavomanCastResultProcessNow, 20, "the presentation over");
        Assert.Equal(0, world.Topics.Count(MainSceneController.InitializedTopic));
        world.Host.PressKey(KeyCode.Escape);
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 0, 10, "park initialized");
        world.Host.Advance(1);
        Assert.DoesNotContain(world.Topics.Of("Modal.Request.Open"), e => Equals(e.Arg1, Modal.ApplicationQuit));

        // Once ready, Back is the park's: with nothing open it asks to quit.
        world.Host.PressKey(KeyCode.Escape);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ApplicationQuit), 5, "quit asked");
    }
}
