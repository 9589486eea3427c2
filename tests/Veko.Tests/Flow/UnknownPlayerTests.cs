/*
 * Runs the real client flow against a local server that no longer knows the stored player, and
 * checks how the game recovers. Both tests reach a state where the client holds an id the server
 * lacks, wait for the unauthorized modal, press its new-player button and return to a title that
 * offers the terms. The first looks at the modal's wording and at what is sent; the second
 * registers again and checks that nothing of the old account stays in the client's static state.
 * Progress comes from the world's RunUntil calls, so each step waits for the state the next one
 * needs.
 */
using Engine;
using Engine.UI;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Flow;

public sealed class UnknownPlayerTests
{
    [Fact]
    public async Task A_player_the_server_has_forgotten_is_told_so_once_and_can_start_anew_with_the_terms()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToTitleReady();
        world.Title!.OnTap();
        // Being in the store is not enough: the wait also needs triggered to be false before the
        // modal is used.
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open");
        var terms = (TermsModal)ModalService.instance!.store[Modal.Terms];
        terms.toggle!.isOn = true;
        terms.button!.onClick.Invoke();
        world.RunUntil(DataCache.HasUserId, 20, "registered");
        long forgotten = DataCache.UserId;

        // A server that starts with none of the players it had.
        await world.NewServerAsync();
        world.StartClient();
        world.RunToTitleReady();
        // The client kept its stored id across the server change, so the title offers the way into
        // the game and not the terms.
        Assert.True(world.Title!.tapToMain!.activeSelf);
        world.Title.OnTap();
        world.RunUntil(() => ErrorModalService.instance is { errorModalQueue.Count: > 0 } s && s.errorModalQueue.Peek().gameObject.activeInHierarchy, 20, "error modal");

        var modal = ErrorModalService.instance!.errorModalQueue.Peek();
        Assert.IsType<APIErrorUnauthorizedModal>(modal);
        // Passing true collects texts on inactive children too, so the support code wording must
        // be absent even from hidden labels.
        var words = string.Join("\n", modal.gameObject.GetComponentsInChildren<Text>(true).Select(t => t.text));
        Assert.Contains("サーバーに見つかりませんでした", words);
        Assert.Contains("新しくはじめる", words);
        Assert.DoesNotContain("サポートコード", words);

        // Nothing is sent again behind the modal.
        world.Host.Advance(3);
        Assert.Equal(1, world.Topics.Count("API.Error.Unauthorized"));
        Assert.Equal(0, world.Topics.Count("API.Error.HTTPStatus"));
        // Zero players shows that the client did not quietly register a new account while the
        // modal was up.
        Assert.Equal(0, world.Server.Players.Count);

        modal.transform.Find("Panel/NewPlayerButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.RunUntil(() => world.TitleReady && world.Title!.tapToTerm!.activeSelf, 30, "title for a new player");
        Assert.False(DataCache.HasUserId());
        // Guards the test itself: an id of 0 would mean the first registration never gave a real
        // player to forget.
        Assert.NotEqual(0, forgotten);
        world.Title!.OnTap();
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open again");
    }

    [Fact]
    public async Task A_new_start_after_the_server_forgot_the_player_keeps_no_friend_of_the_old_account()
    {
        const long panda = 10001001;
        await using var world = await StartupWorld.StartAsync();
        long forgotten = world.SeedPlayer(p => p.Friends.Add(new LocalServer.State.PlayerFriend { FriendId = panda, TotalAppeared = 2 }));
        try
        {
            world.StartClient();
            world.RunToTitleReady();
            world.Title!.OnTap();
            world.RunUntil(() => DataCache.User is not null && DataCache.UserFriendDict.ContainsKey(panda), 20, "the old account logged in");
            // The old account chose its friend for the attraction; then the server forgets it.
            GameContext.attractionSelectedFriendId = panda;
            // Removed while the client is running and logged in, so the refusal comes from a later
            // request of the session, not from the title's login.
            Assert.True(((LocalServer.State.InMemoryPlayerStore)world.Server.Players).Remove(forgotten));
            world.RunUntil(() => ErrorModalService.instance is { errorModalQueue.Count: > 0 } s && s.errorModalQueue.Peek() is APIErrorUnauthorizedModal { gameObject.activeInHierarchy: true }, 60, "unauthorized modal");

            world.Host.Advance(1);
            ErrorModalService.instance!.errorModalQueue.Peek().transform.Find("Panel/NewPlayerButton")!.GetComponent<Button>()!.onClick.Invoke();
            world.RunUntil(() => world.TitleReady && world.Title!.tapToTerm!.activeSelf, 30, "title for a new player");
            world.Title!.OnTap();
            world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open");
            var terms = (TermsModal)ModalService.instance!.store[Modal.Terms];
            terms.toggle!.isOn = true;
            terms.button!.onClick.Invoke();
            // HasUserId alone could be met by the old id, so the wait also asks for a different
            // one.
            world.RunUntil(() => DataCache.HasUserId() && DataCache.UserId != forgotten, 20, "registered anew");

            // The new player has met no one: the old account's friends and its attraction choice (つづけてあそぶ) are not its own.
            Assert.False(DataCache.UserFriendDict.ContainsKey(panda), "the new player's cache holds the old account's friend");
            Assert.Equal(0, GameContext.attractionSelectedFriendId);
        }
        finally
        {
            // The choice is static and outlives the world, so it is cleared even when an assertion
            // fails, or later tests would start with it.
            GameContext.attractionSelectedFriendId = 0;
        }
    }
}
