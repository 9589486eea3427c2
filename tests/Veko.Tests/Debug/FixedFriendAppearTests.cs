#if VEKO_DEBUG
using Brennow.Service.API;
using Engine;
using Engine.Rendering;
using Master;
using Tellun;
using Veko.LocalServer;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Api;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.Debug;

/// <summary>The fixed friend appearance: the modal's choices and guard, and the friend's arrival in the park against the local server.</summary>
[Collection(BusCollection.Name)]
public sealed class FixedFriendAppearTests : IAsyncLifetime
{
    private ApiWorld world = null!;
    private readonly List<APIBase> sent = [];
    private readonly List<TavomanCastResult?> results = [];
    private readonly Subscriber listener = new();

    private async Task Start(bool developServer)
    {
        world = await DevelopWorld.StartAsync(developServer);
        listener.Subscribe<APIBase>("API.Request.Start", sent.Add);
        listener.Subscribe<TavomanCastResult?>("Main.Notice.TavomanCastResult", results.Add);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        listener.Unsubscribe();
        ModalService.ShutDown();
        GameContext.debugInfoFriendAppearFriendId = DebugMenuFriendAppearModal.ExtraGeneration3FriendId;
        await world.DisposeAsync();
    }

    private DebugMenuFriendAppearModal Open()
    {
        Publisher.Publish("Modal.Request.Open", Modal.DebugMenuFriendAppear, (object?)null);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.DebugMenuFriendAppear) && !ModalService.instance.triggered, "modal open");
        world.Host.Step();
        return (DebugMenuFriendAppearModal)ModalService.instance!.store[Modal.DebugMenuFriendAppear];
    }

    private static FriendEntity Row(int id, int generation, bool special = false) =>
        new() { id = id, characterid = id % 1000, name = "f" + id, generation_id = generation, categoryid = special ? FriendEntityExt.SpecialCategory : 1 };

    [Fact]
    public async Task The_choices_end_with_their_extra_friends_choice_3_is_reversed_and_a_second_confirm_within_half_a_second_is_ignored()
    {
        await Start(developServer: true);
        var kept = Holder<FriendEntity>.List!.ToList();
        try
        {
            new Friend().Initialize([Row(10001001, 1), Row(10001002, 1), Row(10005001, 3), Row(10005002, 3, special: true), Row(10006001, 3),
                                     Row(10002002, 2), Row(10003001, 2, special: true), Row(10004001, 2)]);
            var modal = Open();
            Assert.Equal([10005001, 10006001, 10001001], modal.friendIds1);
            Assert.Equal([10002002, 10004001, 10001002], modal.friendIds2);
            Assert.Equal([10006001, 10005001], modal.friendIds3);
            Assert.Equal("<color=#B0B0B0>001</color> f10001001 <color=#B0B000>(第1)</color>", modal.dropdown1!.options[^1]);
            Assert.Equal("<color=#B0B0B0>001</color> f10004001 <color=#60A060>(第2)</color>", modal.dropdown2!.options[1]);
            Assert.Equal("<color=#B0B0B0>001</color> f10006001 <color=#C0C000>(第?)</color>", modal.dropdown3!.options[0]);

            modal.dropdown2.value = 1;   // the row after a special friend still names the friend shown
            modal.FixedFriendAppear(2);
            modal.FixedFriendAppear(1);
            Assert.Equal(10004001, GameContext.debugInfoFriendAppearFriendId);
            Assert.Equal(1, world.Published(DebugMenuFriendAppearModal.FixedAppearTopic));
            world.Host.Advance(0.6);
            modal = Open();
            modal.dropdown1!.value = modal.dropdown1.options.Count - 1;
            modal.FixedFriendAppear(1);
            Assert.Equal(DebugMenuFriendAppearModal.ExtraGeneration3FriendId, GameContext.debugInfoFriendAppearFriendId);
            Assert.Equal(2, world.Published(DebugMenuFriendAppearModal.FixedAppearTopic));
        }
        finally
        {
            new Friend().Initialize(kept);
        }
    }

    [Fact]
    public async Task Without_generation_2_the_second_choice_cannot_be_confirmed_and_without_generation_3_the_first_offers_only_the_extra_friend()
    {
        await Start(developServer: true);
        var kept = Holder<FriendEntity>.List!.ToList();
        try
        {
            new Friend().Initialize([Row(10001001, 1), Row(10001002, 1)]);
            var modal = Open();
            Assert.False(modal.button2!.interactable);
            Assert.Equal([10001001], modal.friendIds1);
            Assert.Empty(modal.friendIds3);
            modal.FixedFriendAppear(3);
            Assert.Equal(0, world.Published(DebugMenuFriendAppearModal.FixedAppearTopic));
        }
        finally
        {
            new Friend().Initialize(kept);
        }
    }

    private void PutToyAndOpenThePark()
    {
        bool put = false;
        // Only a toy the player holds is put.
        world.Server.Players.Update(DataCache.User!.playerid, p => p.Toys[1] = 1);
        ApiUtil.Request<UserToyPut>(new() { ["playerid"] = DataCache.User!.playerid, ["area_id"] = 1L, ["area_rest_no"] = 1L, ["toy_id"] = 1L }, _ => put = true);
        world.RunUntil(() => put, "toy put");
        new GameObject("DebugFriendAppear").AddComponent<Veko.Main.DebugParkFriendAppear>();
        world.Host.Step();
    }

    [Fact]
    public async Task The_confirmed_friend_arrives_in_the_park_once_the_modal_has_closed()
    {
        await Start(developServer: true);
        PutToyAndOpenThePark();
        var modal = Open();
        modal.dropdown2!.value = modal.friendIds2.IndexOf(10004001);
        modal.FixedFriendAppear(2);
        world.RunUntil(() => results.Count == 1, "arrival");

        Assert.Single(sent.OfType<Veko.Service.API.Area>());
        Assert.Empty(ModalService.instance!.store);
        Assert.Equal(1, world.Published("Main.Request.HideUI"));
        var arrival = Assert.Single(results[0]!.friend_appear);
        Assert.Equal((10004001L, 1L, 1L), (arrival.friend_id, arrival.area_id, arrival.area_rest_no));
        var spot = world.Server.Players.Find(DataCache.UserId)!.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1).Spots.First();
        Assert.Equal(10004001, spot.FriendId);
        Assert.True(DataCache.UserFriendDict.ContainsKey(10004001));
    }

    [Fact]
    public async Task An_answer_without_events_is_presented_as_it_came_with_no_result()
    {
        await Start(developServer: true);
        PutToyAndOpenThePark();
        // Every spot of the placed toy is taken: the server seats nobody and its answer carries no events.
        world.Server.Players.Update(DataCache.User!.playerid, p =>
        {
            foreach (var spot in p.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1).Spots) (spot.FriendId, spot.VisibleEnd) = (10001002, long.MaxValue / 2);
        });
        GameContext.debugInfoFriendAppearFriendId = 10004001;
        Publisher.Publish(DebugMenuFriendAppearModal.FixedAppearTopic);
        world.RunUntil(() => results.Count == 1, "answer");
        Assert.Null(results[0]);
    }

    [Fact]
    public async Task A_server_without_its_development_flag_refuses_the_forced_arrival()
    {
        await Start(developServer: false);
        PutToyAndOpenThePark();
        GameContext.debugInfoFriendAppearFriendId = 10004001;
        Publisher.Publish(DebugMenuFriendAppearModal.FixedAppearTopic);
        world.RunUntil(() => world.Published("API.Error.HTTPStatus") > 0, "refusal");
        Assert.Empty(results);
        // The new player's own park keeps its staying friends; the asked-for friend did not arrive anywhere.
        Assert.DoesNotContain(world.Server.Players.Find(DataCache.UserId)!.Rests.SelectMany(r => r.Spots), s => s.FriendId == 10004001);
    }

    [Fact]
    public async Task Without_a_placed_toy_the_park_asks_nothing()
    {
        await Start(developServer: true);
        new GameObject("DebugFriendAppear").AddComponent<Veko.Main.DebugParkFriendAppear>();
        world.Host.Step();
        Publisher.Publish(DebugMenuFriendAppearModal.FixedAppearTopic);
        world.Host.Step(5);
        Assert.Empty(sent.OfType<Veko.Service.API.Area>());
        Assert.Equal(0, world.Published("Main.Request.HideUI"));
    }

    [Fact]
    public async Task The_park_button_waits_for_the_end_of_the_tutorial_and_opens_the_modal_once_for_two_taps_within_0_3_s()
    {
        await Start(developServer: true);
        var saved = GameContext.tutorialProgress;
        try
        {
            GameContext.tutorialProgress = GameContext.TP.Began;
            var go = new GameObject("DebugFriendAppearButton");
            go.AddComponent<Engine.UI.Button>();
            var button = go.AddComponent<DebugMenuFriendAppearButton>();
            world.Host.Step();
            Assert.False(go.activeSelf);
            Publisher.Publish("Main.Notice.TutorialEnd");
            Assert.True(go.activeSelf);
            button.OnClick();
            world.Host.Advance(0.2);
            button.OnClick();
            Assert.Equal(1, world.Published("Modal.Request.Open|" + Modal.DebugMenuFriendAppear));
            world.Host.Advance(0.2);
            button.OnClick();
            Assert.Equal(2, world.Published("Modal.Request.Open|" + Modal.DebugMenuFriendAppear));
        }
        finally
        {
            GameContext.tutorialProgress = saved;
        }
    }
}
#endif
