/*
 * Covers paying coins to prolong a friend's stay at a toy: the confirmation, the request it sends
 * to the local server, and the result that takes its place. A test calls Start first, since the
 * world is null until then, places a friend with Stay and opens the confirmation with a friend id.
 * Checks look at both ends where money moves, world.Stored for what the server holds and
 * DataCache.User for the client's copy. Frames advance through world.Host and the server's time
 * through world.Api.Clock, so tests about waiting or expiry may have to move both.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.LocalServer;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using static Veko.Tests.ParkScreens.FriendScreensWorld;

namespace Veko.Tests.ParkScreens;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class FriendsLeaveExtraTests : IAsyncDisposable
{
    private FriendScreensWorld world = null!;

    /// <summary>
    /// The defaults leave 500 after one purchase, less than the price of 1500. A second purchase
    /// would therefore fail for lack of coins, which is why tests about repeated taps count
    /// requests as well as checking the balance.
    /// </summary>
    private async Task Start(long price = 1500, long coin = 2000)
    {
        world = await FriendScreensWorld.StartAsync(new ServerRules { TensionUpCoin = price, StartCoin = coin });
        world.Meet(cached: true, Friend(Panda));
    }

    /// <summary>
    /// The world is still null when Start was not reached or threw, and disposal must not hide that
    /// first failure behind a null reference.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (world is not null) await world.DisposeAsync();
    }

    private FriendsLeaveExtraConfirmModal OpenConfirm(long friendId = Panda)
    {
        var modal = world.Open<FriendsLeaveExtraConfirmModal>(Modal.FriendsLeaveExtraConfirm, friendId);
        world.Host.Advance(0.2);
        return modal;
    }

    /// <summary>
    /// A running total for the whole world. Tests that tap more than once or expect no request take
    /// the value beforehand and compare the difference.
    /// </summary>
    private int Sent => world.Responses("UserAreaRestToySpotFriendTensionUp");

    [Fact]
    public async Task The_confirmation_shows_the_shared_coin_and_pkpk_bar_with_the_balances()
    {
        await Start(1500, 2000);
        world.Stay(Panda, 600);
        var modal = OpenConfirm();
        world.Host.Step(3);
        var bar = modal.transform.Find("StatusBar/" + AddCoinPkpkStatusBar.PartPath);
        Assert.NotNull(bar);
        // The holder's own image has to be off while the shared bar is shown inside it, or both
        // would be drawn.
        Assert.False(modal.transform.Find("StatusBar")!.GetComponent<Image>()!.enabled);
        // The expected text uses the invariant culture so that the separator does not depend on
        // the machine: 2000 becomes "2,000", and the 0 in the pattern keeps a zero balance
        // visible.
        Assert.Equal(DataCache.User!.coin.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), bar!.Find("Coin/Amount")!.GetComponent<Text>()!.text);
        Assert.Equal(DataCache.User.pkpk.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), bar.Find("Pkpk/Amount")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// One coin short, 1499 against 1500, disables the button. A price of 0 with a balance of 0
    /// leaves it enabled, so an exact match is enough.
    /// </summary>
    [Theory]
    [InlineData(1500L, 2000L, "1,500", true)]
    [InlineData(1500L, 1499L, "1,500", false)]
    [InlineData(0L, 0L, "0", true)]
    public async Task The_price_is_shown_with_separators_and_the_button_waits_for_enough_coins(long price, long coin, string shown, bool enabled)
    {
        await Start(price, coin);
        world.Stay(Panda, 600);
        var modal = OpenConfirm();
        Assert.Equal(shown, modal.textCoin!.text);
        Assert.Equal(enabled, modal.buttonConfirm!.interactable);
        // Holds for the unaffordable case too: lack of coins disables the button but does not
        // switch to the text about the friend leaving.
        Assert.True(modal.leaveExtra!.activeSelf);
        Assert.False(modal.textLeaveEnd!.gameObject.activeSelf);
    }

    [Fact]
    public async Task Two_taps_within_a_second_send_one_request_that_pays_extends_and_hands_over_to_the_result()
    {
        await Start();
        world.Stay(Panda, 600);
        var modal = OpenConfirm();
        // Read before the tap, because the expected end of the stay is worked out from it further
        // down.
        long now = world.Api.Clock.GetUtcNow().ToUnixTimeSeconds();
        int before = Sent;
        var leaveAt = new List<(long, DateTime)>();
        // Subscribed before the tap so that the notice cannot be missed. The using ends the
        // subscription with the test, so later messages do not reach this list.
        using var park = new Subscriber();
        park.Subscribe<long, DateTime>("Main.Request.UpdateFriendsLeaveAt", (id, at) => leaveAt.Add((id, at)));

        modal.buttonConfirm!.onClick.Invoke();
        world.Host.Advance(0.5);
        // Comes half a second after the first tap, so it falls within the second in which a repeat
        // must be ignored.
        modal.buttonConfirm.onClick.Invoke();
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.FriendsLeaveExtraResult) && !ModalService.instance.triggered, "result open");

        Assert.Equal(1, Sent - before);
        Assert.False(ModalService.instance!.store.ContainsKey(Modal.FriendsLeaveExtraConfirm));
        Assert.Equal(500, world.Stored.Coin);
        Assert.Equal(500, DataCache.User!.coin);
        var spot = world.Stored.Rests.Single(r => r.RestNo == 1).Spots.Single();
        // The hour is added to the end already set and not to the present time: 600 seconds left
        // plus 3600 gives now + 4200.
        Assert.Equal(now + 600 + 60 * 60, spot.VisibleEnd);
        Assert.True(spot.TensionUp);
        // Single also proves that the park was told once. The friend id is compared, the time that
        // came with it is not.
        Assert.Equal(Panda, Assert.Single(leaveAt).Item1);

        var result = (FriendsLeaveExtraResultModal)ModalService.instance.store[Modal.FriendsLeaveExtraResult];
        world.Host.Advance(0.3);
        Assert.Equal("レッサーパンダが\nとても喜んでいるみたいです", result.textStayMessage!.text);
    }

    [Fact]
    public async Task Taps_while_the_extension_is_out_buy_it_once()
    {
        await Start();
        world.Stay(Panda, 600);
        var modal = OpenConfirm();
        int before = Sent;
        bool held = false;
        // The server holds its answer for ten seconds, and the callback reports when that begins.
        // The test can then tap while the request is certainly under way.
        world.Api.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        modal.buttonConfirm!.onClick.Invoke();
        world.Api.RunUntil(() => held, "the held answer");
        for (int i = 0; i < 3; i++)
        {
            // A gap of 1.1 seconds outlasts the one-second tap guard, so a guard based on time
            // alone would let these taps through. It is the unanswered request that has to stop
            // them.
            world.Host.Advance(1.1);
            modal.buttonConfirm.onClick.Invoke();
        }
        // The held answer waits on the API clock and not on the host's frames, so the 3.3 seconds
        // run above do not release it.
        world.Api.Clock.Advance(TimeSpan.FromSeconds(10));
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.FriendsLeaveExtraResult) && !ModalService.instance.triggered, "result open");
        // Gives a second request time to show itself before the count is taken.
        world.Host.Advance(1);

        Assert.Equal(1, Sent - before);
        Assert.Equal(500, world.Stored.Coin);
    }

    [Fact]
    public async Task A_stale_extension_shows_the_servers_message_charges_nothing_sends_no_retry_and_can_be_asked_again()
    {
        await Start();
        world.Stay(Panda, 600);
        var modal = OpenConfirm();
        // Spent elsewhere while the confirmation was open.
        world.Api.Server.Players.Update(world.PlayerId, p => p.Coin = 1900);

        // The remaining 1900 coins would still cover the price of 1500. The request is refused
        // because it carries the balance of 2000 seen at the opening, which no longer matches the
        // server's.
        modal.buttonConfirm!.onClick.Invoke();
        // No request went out earlier in this test, so the total can be compared with 1 directly.
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage) && !ModalService.instance.triggered && Sent == 1, "message shown");

        var message = (CommonMessageModal)ModalService.instance!.store[Modal.CommonMessage];
        Assert.Equal(Veko.LocalServer.Endpoints.FriendEndpoints.CoinChangedText, message.message!.text);
        Assert.False(ModalService.instance.store.ContainsKey(Modal.FriendsLeaveExtraResult));
        Assert.Equal(1900, world.Stored.Coin);
        // The client takes over the server's balance along with the refusal. The second attempt
        // depends on this, because a new confirmation reads its starting balance from here.
        Assert.Equal(1900, DataCache.User!.coin);
        Assert.False(world.Stored.Rests.Single(r => r.RestNo == 1).Spots.Single().TensionUp);
        // The refusal must arrive as an ordinary answer. Any topic with an error or resume prefix
        // would mean that the general error handling had stepped in.
        Assert.DoesNotContain(world.Api.Bus, t => t.StartsWith("API.Error", StringComparison.Ordinal) || t.StartsWith("Veko.API.Error", StringComparison.Ordinal)
            || t.StartsWith("API.Request.Resume", StringComparison.Ordinal));

        // The player closes the message and asks again, at the balance the server holds.
        world.Host.Advance(1);
        message.transform.Find("Panel/CloseButton")!.GetComponent<CloseButton>()!.OnClick();
        world.Api.RunUntil(() => GameContext.GetModalStackPeek() is null && !ModalService.instance.triggered, "message closed");
        OpenConfirm().buttonConfirm!.onClick.Invoke();
        world.Api.RunUntil(() => ModalService.instance.store.ContainsKey(Modal.FriendsLeaveExtraResult) && !ModalService.instance.triggered, "result open");
        // The second confirmation starts from 1900, matches the server and is charged: 1900 - 1500
        // = 400.
        Assert.Equal(400, world.Stored.Coin);
    }

    [Fact]
    public async Task Before_coin_is_the_balance_when_the_modal_opened()
    {
        await Start();
        world.Stay(Panda, 600);
        var modal = OpenConfirm();
        Assert.Equal(2000, modal.apiRequestParams.beforeCoin);
        // The comparison is by sequence, so the order of the keys is checked as well as their
        // names. The values below must come in the same order, with the balance last.
        Assert.Equal(["area_id", "area_rest_no", "toy_id", "toy_spot_no", "friend_id", "before_coin"], modal.apiRequestParams.ToParams().Keys);
        Assert.Equal([1L, 1L, 1L, 1L, Panda, 2000L], modal.apiRequestParams.ToParams().Values);
    }

    [Fact]
    public async Task A_friend_on_no_spot_closes_the_modal_at_once()
    {
        await Start();
        // The lion is placed and the panda asked for, so a spot is occupied but not by the friend
        // in question.
        world.Stay(Lion, 600);
        // Published directly instead of through OpenConfirm, which is meant for a modal that stays
        // open. Two waits follow: first the modal must reach the top of the stack, then leave it
        // by itself.
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.FriendsLeaveExtraConfirm, (object?)Panda);
        world.Api.RunUntil(() => GameContext.GetModalStackPeek() == Modal.FriendsLeaveExtraConfirm, "confirmation opened");
        world.Api.RunUntil(() => GameContext.GetModalStackPeek() is null && !ModalService.instance!.triggered, "confirmation closed", 3);
    }

    [Fact]
    public async Task A_stay_that_ran_out_shows_the_leave_text_and_sends_nothing()
    {
        await Start();
        world.Stay(Panda, 30);
        var modal = OpenConfirm();
        Assert.True(modal.leaveExtra!.activeSelf);
        // The stay of 30 seconds is passed by one second on both the API clock and the host. The
        // modal was opened while the stay still ran, so the tap is what finds it over.
        world.Api.Clock.Advance(TimeSpan.FromSeconds(31));
        world.Host.Advance(31);
        int before = Sent;
        modal.buttonConfirm!.onClick.Invoke();
        world.Host.Advance(0.5);
        Assert.Equal(0, Sent - before);
        Assert.False(modal.leaveExtra.activeSelf);
        Assert.True(modal.textLeaveEnd!.gameObject.activeSelf);
        Assert.Equal("レッサーパンダは\nどこかにあそびにいくようです", modal.textLeaveEnd.text);
        Assert.Equal(2000, world.Stored.Coin);
    }

    [Fact]
    public async Task Closing_the_result_restarts_the_guides_talk_about_the_friend()
    {
        await Start();
        world.Stay(Panda, 600);
        var modal = OpenConfirm();
        // Calls the purchase directly, since the button's guard is not the subject here.
        modal.TensionUp();
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.FriendsLeaveExtraResult) && !ModalService.instance.triggered, "result open");
        var result = (FriendsLeaveExtraResultModal)ModalService.instance!.store[Modal.FriendsLeaveExtraResult];
        world.Host.Advance(0.3);
        var talks = new List<(string, object?)>();
        using var guide = new Subscriber();
        // Subscribed once the result is open, so talks started earlier are not in the list and the
        // single entry comes from closing.
        guide.Subscribe<string, object?, IReadOnlyList<string>?>(Veko.Service.Topic.NavigationModal.Request.Start, (phase, face, _) => talks.Add((phase, face)));
        result.buttonClose!.onClick.Invoke();
        // The cast to int matters: the face travels as an object, and a boxed long would not equal
        // a boxed int of the same value.
        Assert.Equal([(Veko.Service.Topic.NavigationModal.CallPhase.Habitory, (object?)(int)Panda)], talks);
    }
}
