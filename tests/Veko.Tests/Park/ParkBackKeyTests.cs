using Engine.Input;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Park;

/// <summary>Back on the park's notices: the ones the player reads and closes close on Back too.</summary>
public sealed class ParkBackKeyTests
{
    [Fact]
    public async Task Back_closes_the_notice_of_friends_that_went_away()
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
        world.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.GoingAwayFriend), 5, "closed by Back");
        world.RunUntil(() => !GameContext.tavomanCastResultProcessNow, 20, "the presentation over");
    }
}
