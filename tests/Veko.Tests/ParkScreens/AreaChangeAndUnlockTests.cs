/*
 * Exercises the modals that change the current area, unlock another one and announce a new resting
 * place, against a local server inside AreaWorld. Most tests open a modal, press its buttons by
 * calling its methods, and run the host until a modal opens or closes or a topic is logged. They
 * then compare three views of the outcome: the server's player record, the log of published topics
 * and the modal store. GameContext is static and shared by the tests, so a phase or flag left set
 * would reach the next one.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;
using Button = Engine.UI.Button;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.ParkScreens;

[Collection(nameof(Protocol.BusCollection))]
public sealed class AreaChangeAndUnlockTests
{
    [Fact]
    public async Task The_notice_pressed_twice_sends_one_change_then_forgets_the_first_visit_announces_the_move_and_reloads_the_park()
    {
        // Area 2 is put among the owned areas first, because the change is offered only as a move
        // to an area the player has.
        await using var world = await AreaWorld.StartAsync(p => p.Areas = [2]);
        SettingsStore.SetInt(AreaNoticeModal.FirstVisitAreaKey, 1);
        var change = world.Open<AreaChangeModal>(AreaChangeModal.Path, 2L);
        Assert.Contains("<color=#f53f00>みずうみのエリア</color> <color=#234368>に変更するよ</color>", change.transform.Find("Panel/Text")!.GetComponent<Text>()!.text);
        world.Host.Advance(0.6);
        change.Change();
        world.Host.RunUntil(() => world.IsOpen(AreaNoticeModal.Path), 5, "notice");
        var notice = (AreaNoticeModal)Veko.Service.ModalService.instance!.store[AreaNoticeModal.Path];

        // The second press comes in the same frame as the first, before any answer can arrive; the
        // single answered UserAreaChange below shows that it was dropped.
        notice.button!.onClick.Invoke();
        notice.button.onClick.Invoke();
        world.Host.RunUntil(() => world.Log.Count("Scene.Request.Change") > 0, 10, "park reload");

        Assert.Equal(1, world.Inner.Answered(nameof(UserAreaChange)));
        Assert.Equal(2, world.Record.LastAccessedAreaId);
        Assert.False(SettingsStore.HasKey(AreaNoticeModal.FirstVisitAreaKey));
        Assert.Equal(2L, world.Log.Of(AreaNoticeModal.AreaMovedNotice).Single().Arg1);
        Assert.Equal(Scene.Main, world.Log.Of("Scene.Request.Change").Single().Arg1);
        // IndexOf finds the first appearance of a topic, so these checks compare when each was
        // first published: the server's answer before the music stops, and the move's announcement
        // before the scene change.
        var order = world.Log.Entries.Select(e => e.Topic).ToList();
        Assert.True(order.IndexOf("Veko.API.Response.UserAreaChange") < order.IndexOf("Audio.Request.BGM.Stop"));
        Assert.True(order.IndexOf(AreaNoticeModal.AreaMovedNotice) < order.IndexOf("Scene.Request.Change"));
        Assert.True(GameContext.areaChangeWorking);
        Assert.False(world.IsOpen(AreaChangeModal.Path));
        // The flag is still true once the reload has been requested, as asserted above, and it is
        // static, so it is cleared by hand to keep it from the tests that follow.
        GameContext.areaChangeWorking = false;
    }

    [Fact]
    public async Task Cancelling_the_notice_closes_the_change_confirmation_too_and_sends_nothing()
    {
        await using var world = await AreaWorld.StartAsync(p => p.Areas = [2]);
        var change = world.Open<AreaChangeModal>(AreaChangeModal.Path, 2L);
        world.Host.Advance(0.6);
        change.Change();
        world.Host.RunUntil(() => world.IsOpen(AreaNoticeModal.Path), 5, "notice");
        var notice = (AreaNoticeModal)Veko.Service.ModalService.instance!.store[AreaNoticeModal.Path];

        notice.CloseButtonSp();
        // A late press on a notice already told to close must not start the change, which the zero
        // count of answers checks.
        notice.Change();
        world.Host.RunUntil(() => !world.IsOpen(AreaChangeModal.Path), 5, "change confirmation closed");

        Assert.Equal(0, world.Inner.Answered(nameof(UserAreaChange)));
        Assert.Equal(1, world.Record.LastAccessedAreaId);
    }

    [Fact]
    public async Task The_back_key_closes_only_the_top_screen_the_confirmation_before_the_list()
    {
        await using var world = await AreaWorld.StartAsync(p => p.Areas = [2]);
        var list = world.OpenList();
        world.Host.Advance(0.6);
        list.SwitchArea(2);
        // Waiting for triggered to drop as well keeps the back key from arriving while the modal
        // service is still busy with the opening.
        world.Host.RunUntil(() => world.IsOpen(AreaChangeModal.Path) && !Veko.Service.ModalService.instance!.triggered, 5, "change confirmation");
        world.Host.Advance(1);

        Tellun.Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Host.RunUntil(() => !world.IsOpen(AreaChangeModal.Path) && !Veko.Service.ModalService.instance!.triggered, 5, "confirmation closed");
        world.Host.Advance(1.2);
        Assert.True(world.IsOpen("AreaListModal"));
        // The store and the stack are checked separately: the stack must have lost the
        // confirmation and kept the list, or the second back press would go to the wrong screen.
        Assert.Equal(["AreaListModal"], GameContext.modalStack!);

        Tellun.Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Host.RunUntil(() => !world.IsOpen("AreaListModal"), 5, "list closed");
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Costs_read_with_thousands_separators(int cost, string text) => Assert.Equal(text, AreaOtherUnlockModal.FormatCost(cost));

    [Fact]
    public async Task An_unlock_closes_only_after_its_answer_then_the_list_offers_the_move_with_the_next_price()
    {
        await using var world = await AreaWorld.StartAsync(p => p.Coin = 4321);
        var list = world.OpenList();
        world.Host.Advance(0.6);
        // The cell's own button is pressed, so the route from the list to the unlock confirmation
        // is tested too, with area 5 handed over by the cell.
        AreaWorld.Cell(list.scrollViewGenerationX, 5).Find("Button")!.GetComponent<Button>()!.onClick.Invoke();
        world.Host.RunUntil(() => world.IsOpen(AreaOtherUnlockModal.Path), 5, "unlock confirmation");
        var unlock = (AreaOtherUnlockModal)Veko.Service.ModalService.instance!.store[AreaOtherUnlockModal.Path];
        Assert.Equal("1,000", unlock.costText!.text);

        unlock.Unlock();
        Assert.Equal(GameContext.GP.AreaOtherUnlockExecute, GameContext.gamePhase);
        world.Host.Advance(1.1);
        // The count is taken before the two attempts, so equality afterwards means that neither
        // the close button nor the area switch asked for a close while the unlock was out.
        int closes = world.Log.Count(Veko.Service.Topic.Modal.Request.Close);
        unlock.CloseButtonSp();
        list.SwitchArea(2);
        Assert.Equal(closes, world.Log.Count(Veko.Service.Topic.Modal.Request.Close));

        // The move is offered by itself once the unlock is answered; the checks after it show that
        // the unlock modal is gone and that the offer is for area 5, the one just bought.
        world.Host.RunUntil(() => world.IsOpen(AreaChangeModal.Path), 10, "change offered");
        Assert.False(world.IsOpen(AreaOtherUnlockModal.Path));
        Assert.Equal(5L, ((AreaChangeModal)Veko.Service.ModalService.instance!.store[AreaChangeModal.Path]).areaId);
        world.Host.Advance(1);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);

        // The price of 1,000 is taken from 4,321, leaving 3,321; the same figure must be on the
        // record here and in the counter update below.
        Assert.Equal(3321, world.Record.Coin);
        Assert.Equal("3,000", list.nextCostAreaText!.text);
        var cell = AreaWorld.Cell(list.scrollViewGenerationX, 5);
        // An owned cell swaps its controls: the unlock button disappears and the picture becomes
        // pressable, so the area can now be entered from the list.
        Assert.False(cell.Find("Button")!.gameObject.activeSelf);
        Assert.True(cell.Find("Frame")!.GetComponent<Button>()!.enabled);
        Assert.Contains(world.Log.Of(CounterTopics.CoinUpdate), e => Equals(e.Arg1, 3321L));
    }

    [Fact]
    public async Task An_unlocked_area_of_neither_list_hides_the_spent_cost_and_leaves_the_lists_room_alone()
    {
        // Area 7 belongs to a generation the list does not show; after it the cost table runs out.
        await using var world = await AreaWorld.StartAsync(p => { p.Coin = 5000; p.Areas = [2]; }, masters: m =>
        {
            // The node is cloned because a JSON node can have only one parent; the original must
            // stay in the array while its copy becomes area 7 of generation 4.
            var area = m["areas"]!.AsArray().First(a => (long)a!["id"]! == 5)!.DeepClone().AsObject();
            (area["id"], area["generation_id"]) = (7L, 4L);
            m["areas"]!.AsArray().Add(area);
            // Taking out the entry at index 3, the fourth, leaves no price for the unlock that
            // would follow area 7.
            m["area_unlimits"]!.AsArray().RemoveAt(3);
        });
        var list = world.OpenList();
        Assert.True(list.nextCostAreaObj!.activeSelf);
        var view = (RectTransform)list.scrollViewGenerationX!.transform;
        // Position and size are recorded while the cost box is visible, so that the later
        // comparison catches a list that grows into the freed space.
        var room = (view.anchoredPosition, view.sizeDelta);

        // The edit goes straight to the server's record, so an Area request is made before the
        // notice is published, and the list handles the notice only after that.
        world.Inner.Server.Players.Update(world.PlayerId, p => p.Areas.Add(7));
        world.Inner.Call<Area>(new() { ["playerid"] = world.PlayerId, ["area_id"] = 1L });
        // The local server unlocks only areas of the listed generations: the unlock's notice stands in.
        Publisher.Publish(AreaListModal.AreaOtherUnlockNotice, 7L);
        world.Host.Step(2);

        Assert.False(list.nextCostAreaObj.activeSelf);
        Assert.Equal(room, (view.anchoredPosition, view.sizeDelta));
    }

    [Fact]
    public async Task Taps_on_the_unlock_while_its_answer_is_out_send_no_second_unlock()
    {
        await using var world = await AreaWorld.StartAsync(p => p.Coin = 4321);
        var unlock = world.Open<AreaOtherUnlockModal>(AreaOtherUnlockModal.Path, 5L, overlap: true);
        world.Host.Advance(0.6);
        bool held = false;
        // The Holding callback reports that the server has the request and is keeping its answer
        // back, which is the moment from which the extra taps count.
        world.Inner.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        unlock.Unlock();
        world.Host.RunUntil(() => held, 10, "the held answer");
        for (int i = 0; i < 3; i++)
        {
            // The pause between taps is longer than a second, so the repeated taps are not merely
            // one quick burst; the unlock still in progress has to stop them.
            world.Host.Advance(1.1);
            unlock.Unlock();
        }
        // The held answer waits on the server's clock, so moving that clock by the full ten
        // seconds is what lets it go.
        world.Inner.Clock.Advance(TimeSpan.FromSeconds(10));
        world.Host.RunUntil(() => world.Log.Of(AreaListModal.AreaOtherUnlockNotice).Any(), 10, "the unlock's notice");
        world.Host.Advance(1);

        // Unlock was called four times in all; one started request and a balance of 4,321 − 1,000
        // = 3,321 show that the player was charged once.
        Assert.Equal(1, world.Log.Entries.Count(e => e.Topic == Brennow.Service.Topic.API.Request.Start && e.Arg1 is AreaOtherUnlock));
        Assert.Single(world.Log.Of(AreaListModal.AreaOtherUnlockNotice));
        Assert.DoesNotContain(world.Log.Of("Modal.Request.Open"), e => Equals(e.Arg1, "CommonMessageModal"));
        Assert.Equal(3321, world.Record.Coin);
    }

    [Fact]
    public async Task A_refused_unlock_leaves_the_area_locked_and_the_phase_free()
    {
        await using var world = await AreaWorld.StartAsync(p => p.Coin = 4321);
        var unlock = world.Open<AreaOtherUnlockModal>(AreaOtherUnlockModal.Path, 5L, overlap: true);
        // Spent elsewhere after the list was drawn.
        world.Inner.Server.Players.Update(world.PlayerId, p => p.Coin = 10);
        // The client still counts 4,321 coins while the server now has 10, so the request is sent
        // and the refusal has to come from the server.
        unlock.Unlock();
        // The phase must be waited for along with the answer, since the client handles the refusal
        // only after the server has given it.
        world.Host.RunUntil(() => world.Inner.Answered(nameof(AreaOtherUnlock)) > 0 && GameContext.gamePhase == GameContext.GP.NotSet, 10, "refusal");

        Assert.False(DataCache.UserAreaDict.ContainsKey(5));
        Assert.Empty(world.Log.Of(AreaListModal.AreaOtherUnlockNotice));
        Assert.Contains(world.Log.Of("Modal.Request.Open"), e => Equals(e.Arg1, "CommonMessageModal"));
    }

    [Fact]
    public async Task The_rest_unlimit_notice_shows_the_places_before_and_after()
    {
        await using var world = await AreaWorld.StartAsync(_ => { });
        // For rest_no 3 the number text reads 2 and then 3: the value in the answer is the new
        // count, and the one before it is shown as one less.
        var unlimit = new AreaRestUnlimit(new Dictionary<string, object?> { ["area_id"] = 2L, ["rest_no"] = 3L });
        var modal = world.Open<AreaRestUnlimitModal>(AreaRestUnlimitModal.Path, unlimit);

        Assert.Equal("2 → <color=#fff552>3</color>", modal.transform.Find("Panel/Rest/Number/Text")!.GetComponent<Text>()!.text);
        Assert.Equal("<color=#f53f00>みずうみのエリア</color>に\n活気が戻ってきました", modal.transform.Find("Panel/Base/Text")!.GetComponent<Text>()!.text);
        Assert.Equal("みずうみのエリアのあそびどうぐ置き場", modal.transform.Find("Panel/Rest/Text")!.GetComponent<Text>()!.text);
    }
}
