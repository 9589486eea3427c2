/*
 * Drives the conversation archive modal in a headless world, from the recently list through the
 * friends' tiles to one friend's list, and checks both what the player reads and what GameContext
 * hands to the conversation scene. Each test logs a player in first, which writes the held
 * conversations into the server's player record, and only then calls Open, which restarts the
 * modal service and waits for the list view. After that the tests call the modal's filter and
 * close methods or invoke button handlers, and let frames pass with Run or RunUntil, because the
 * views are built over several frames. The GameContext fields are static and outlive a test, so
 * setup and teardown put them back.
 */
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Collection;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Collection;

/// <summary>
/// The conversation archive over the local server. Fixture: conversations 1 (red panda and lion) and
/// 2 (capybara and penguin) are published; the red panda and the lion are of generation X.
/// </summary>
public sealed class WumoTalkArchiveModalTests : IAsyncLifetime
{
    private const long Panda = 10001001;
    private ChallengeWorld world = null!;

    public async Task InitializeAsync()
    {
        // The world starts at the real time because LogIn stamps the unlock times from the same
        // clock.
        world = await ChallengeWorld.StartAsync(DateTimeOffset.UtcNow);
        // The guide's explanation and the voices run as in the game.
        SettingsStore.SetInt(Veko.Service.Topic.NavigationModal.CallPhase.FirstVisitWumoTalk, 1);
        AudioService.StartUpWithStoredOptions();
        // An entry left here by another test would break the exact check of the queue after a
        // replay.
        GameContext.wumoTalkScenarioQueue.Clear();
        GameContext.wumoTalkSelectedFriendId = 0;
        GameContext.wumoTalkSelectedGenerationTabId = 0;
        // Any value but WumoTalkList will do: the replay test can then tell that tapping a row
        // changed it.
        GameContext.sceneAfterWumoTalk = Scene.Main;
    }

    public async Task DisposeAsync()
    {
        AudioService.ShutDown();
        GameContext.wumoTalkScenarioQueue.Clear();
        // One theory row switches the second generation on, which would otherwise change the
        // layout for later tests.
        GameContext.generation2ndRecovered = false;
        await world.DisposeAsync();
    }

    /// <summary>Logs in a player who holds these conversations (id, new), unlocked in that order.</summary>
    private void LogIn(params (long Id, bool Newable)[] held)
    {
        // Two entries get now - 100 and now - 50, so both lie in the past and the last argument is
        // the newest.
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        world.LogIn(id => world.Server.Players.Update(id, p => p.FriendTalks =
            held.Select((t, i) => new PlayerFriendTalk { TalkId = t.Id, Newable = t.Newable, Created = now - 100 + i * 50 }).ToList()));
        FriendTalk.InitializeFriendMapping();
    }

    /// <summary>
    /// Conversation 2 comes last and is therefore the newer one, which is why the recently list
    /// must start with "0002".
    /// </summary>
    private void LogInHoldingBoth() => LogIn((1, false), (2, true));

    /// <summary>
    /// Restarts the modal service so that a second call within a test builds a new archive. Use the
    /// returned instance from then on, as the earlier one belongs to the service that was shut
    /// down.
    /// </summary>
    private WumoTalkArchiveModal Open()
    {
        ModalService.ShutDown();
        ModalService.StartUp();
        Publisher.Publish(ModalTopic.Request.Open, Modal.WumoTalkArchive, (object?)null);
        // The store may have no entry yet, or one whose list is still being built, so the pattern
        // asks for the type, an existing view2Obj and a finished build at once.
        world.Host.RunUntil(() => ModalService.instance!.store.GetValueOrDefault(Modal.WumoTalkArchive) is WumoTalkArchiveModal { view2Obj: not null, createView2Working: false }, 15, "archive open");
        world.Host.Step(4);
        return (WumoTalkArchiveModal)ModalService.instance!.store[Modal.WumoTalkArchive];
    }

    /// <summary>
    /// Turns seconds into frames and rounds up, so the wait is not cut short: at 30 frames a
    /// second, 0.35 gives 10.5 and thus 11 frames.
    /// </summary>
    private void Run(float seconds) => world.Host.Step((int)MathF.Ceiling(seconds * Application.targetFrameRate));

    /// <summary>
    /// Finds the visible list cells by name and sorts them from top to bottom by position, so the
    /// tests compare the order on the screen and not the order in the hierarchy. The "Title" child
    /// keeps out other objects whose names start with "Cell".
    /// </summary>
    private static List<Transform> Rows(GameObject view) =>
        view.GetComponentsInChildren<Transform>().Where(t => t.name.StartsWith("Cell", StringComparison.Ordinal) && t.gameObject.activeInHierarchy && t.Find("Title") is not null)
            .OrderByDescending(t => t.position.Y).ToList();

    /// <summary>
    /// Gives null when the path or the Text is missing, so a lost label fails as an unequal value
    /// and not as a null reference.
    /// </summary>
    private static string? Text(Transform t, string path) => t.Find(path)?.GetComponent<Text>()?.text;

    /// <summary>
    /// Walks the whole round trip: recently list, tiles, the red panda's list, the replay, and back
    /// into that list. Closing then needs two steps, and only the second may publish the close
    /// request.
    /// </summary>
    [Fact]
    public void A_conversation_replayed_from_a_friends_list_comes_back_to_that_list_and_close_steps_back_to_the_tiles_then_out()
    {
        LogInHoldingBoth();
        var archive = Open();
        // Recently: newest first, numbers and titles as the player reads them.
        Assert.Equal([("0002", "みずあそび"), ("0001", "はじめてのあいさつ")], Rows(archive.view2Obj!).Select(r => (Text(r, "ImageNo/Text"), Text(r, "Title"))));
        Assert.False(archive.userCount!.activeSelf);

        Run(0.2f);
        archive.SelectFilterAll();
        world.Host.RunUntil(() => archive.view1Obj is { activeSelf: true } && !archive.createView1Working, 5, "tiles");
        Run(0.2f);
        Assert.False(archive.view2Obj!.activeSelf);
        // The counter reads held over published conversations. It narrows to "1/1" in the red
        // panda's list, as that friend takes part in conversation 1 alone.
        Assert.Equal("2/2", archive.textUserCount!.text);
        // Tiles that carry no data are left out, since the checks below read the friend behind
        // each tile.
        var tiles = archive.view1Obj!.GetComponentsInChildren<FriendsArchiveTile>().Where(t => t.data is not null).ToList();
        Assert.All(tiles, t => Assert.Equal(GameContext.IdGenerationX, t.data!.masterFriend.generation_id));
        var panda = Assert.Single(tiles, t => t.data!.masterFriend.id == Panda);

        panda.GetComponent<Button>()!.onClick.Invoke();
        Run(0.3f);
        Assert.Equal("1/1", archive.textUserCount.text);
        Assert.Equal(Friend.GetById(Panda)!.name, Text(archive.view2Obj!.transform, "Friend/Name"));
        var row = Assert.Single(Rows(archive.view2Obj!));
        row.Find("Button")!.GetComponent<Button>()!.onClick.Invoke();
        // A second tap while the first conversation waits is dropped.
        row.Find("Button")!.GetComponent<Button>()!.onClick.Invoke();

        // The exact list shows that the second tap queued nothing, and Single() below that it
        // published no second scene change.
        Assert.Equal([1], GameContext.wumoTalkScenarioQueue.Select(t => t.id));
        Assert.Equal(Scene.WumoTalkList, GameContext.sceneAfterWumoTalk);
        Assert.Equal(Scene.WumoTalk, world.Log.Of(NeighbourTopics.SceneChange).Single().Arg1);

        // The conversation scene has played it and comes back: the same friend's list opens again.
        GameContext.wumoTalkScenarioQueue.Clear();
        archive = Open();
        // The remembered friend has been used up by this opening, so it serves for one return.
        Assert.Equal(0, GameContext.wumoTalkSelectedFriendId);
        // The "Friend" header tells a friend's list from the recently list, which uses the same
        // view2Obj.
        Assert.True(archive.view2Obj!.transform.Find("Friend")!.gameObject.activeSelf);
        Assert.Equal("はじめてのあいさつ", Text(Assert.Single(Rows(archive.view2Obj)), "Title"));

        Run(0.6f);
        archive.CloseButtonSP();
        world.Host.RunUntil(() => archive.view1Obj is { activeSelf: true } && !archive.createView1Working, 5, "tiles again");
        Assert.Equal("2/2", archive.textUserCount!.text);
        // The first close only went back to the tiles, so no request may have been published yet.
        Assert.Equal(0, world.Log.Count(ModalTopic.Request.Close));
        Run(0.6f);
        archive.CloseButtonSP();
        Assert.Equal(1, world.Log.Count(ModalTopic.Request.Close));
    }

    /// <summary>
    /// Showing the generation toggles moves the tile view down by 70 and takes the same 70 off its
    /// height: -130 becomes -200 and 1071 becomes 1001.
    /// </summary>
    [Theory]
    [InlineData(false, -130, 1071)]
    [InlineData(true, -200, 1001)]
    public void The_tile_view_takes_the_place_of_the_generation_toggles_when_there_is_no_second_generation(bool second, float y, float height)
    {
        LogInHoldingBoth();
        GameContext.generation2ndRecovered = second;
        var archive = Open();
        Run(0.2f);
        archive.SelectFilterAll();
        // Taps while the view is being built are dropped.
        archive.buttonTimer = 0;
        // With the button timer at zero, the unfinished build is what has to stop this tap. The
        // filter check below shows that it did.
        archive.SelectFilterRecently();
        world.Host.RunUntil(() => archive.view1Obj is { activeSelf: true } && !archive.createView1Working, 5, "tiles");

        Assert.False(archive.currentFilterIsRecently);
        Assert.Equal(second, archive.generationFilterObj!.activeSelf);
        var rect = (RectTransform)archive.view1Obj!.transform;
        Assert.Equal((y, height), (rect.localPosition.Y, rect.sizeDelta.Y));
    }

    /// <summary>
    /// Holding nothing gives "0/2". Holding 1 and 4 gives "1/2", because the unpublished 4 adds to
    /// neither side of the counter.
    /// </summary>
    [Theory]
    [InlineData(new long[0], "0/2")]
    [InlineData(new long[] { 1, 4 }, "1/2")] // 4 is not published: it is not counted
    public void The_all_view_counts_and_tiles_only_what_exists_and_its_tiles_carry_no_empty_notice(long[] held, string counter)
    {
        LogIn(held.Select(id => (id, true)).ToArray());
        var archive = Open();
        Assert.Equal(held.Length == 0, archive.notice0item!.activeSelf);

        Run(0.2f);
        archive.SelectFilterAll();
        world.Host.RunUntil(() => archive.view1Obj is { activeSelf: true } && !archive.createView1Working, 5, "tiles");
        Run(0.2f);
        Assert.Equal(counter, archive.textUserCount!.text);
        Assert.False(archive.notice0item.activeSelf);
        // A tile per friend of a published conversation (the giraffe and the others take part in none),
        // shown once the player holds one of that friend's conversations.
        var tiles = archive.view1Obj!.GetComponentsInChildren<FriendsArchiveTile>().Where(t => t.data is not null).Select(t => t.data!).ToList();
        // The four friends of conversations 1 and 2 have tiles in both rows, even when the player
        // holds nothing.
        Assert.Equal([Panda, 10001002L, 10002001L, 10002002L], tiles.Select(t => (long)t.masterFriend.id));
        // Holding conversation 1 reveals its two friends, the first two tiles, while the pair of
        // conversation 2 stays hidden.
        Assert.Equal(held.Contains(1) ? [true, true, false, false] : [false, false, false, false], tiles.Select(t => t.visibleCheck()));

        // Back at the recently view the notice speaks again when nothing is held.
        Run(0.2f);
        archive.SelectFilterRecently();
        world.Host.RunUntil(() => archive.view2Obj is { activeSelf: true } && !archive.createView2Working, 5, "recently");
        Assert.Equal(held.Length == 0, archive.notice0item.activeSelf);
    }
}
