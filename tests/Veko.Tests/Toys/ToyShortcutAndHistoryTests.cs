/*
 * Covers the shortcut that opens over the park for a placed toy, the list of friends that played
 * with a toy, and the picture index for a toy's generation. The shortcut test depends on timing:
 * it presses buttons inside and outside the guard they share and checks which presses took effect.
 * The history tests go from seeded friends through the server to the drawn cells, or call the
 * summary text directly.
 */
using Engine;
using Engine.UI;
using Veko.LocalServer.State;
using Veko.UI;
using static Veko.Tests.Toys.ToyArchiveTests;

namespace Veko.Tests.Toys;

/// <summary>The toy shortcut over the park and the list of friends that played with a toy.</summary>
public sealed class ToyShortcutAndHistoryTests
{
    [Fact]
    public async Task The_shortcut_splits_its_value_and_its_buttons_share_one_guard()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[9] = 1);
        var replaced = new List<long>();
        var park = new GameObject("park stand-in").AddComponent<ParkStandIn>();
        Tellun.ObjectExtension.Subscribe<long>(park, ToyTopics.ToyReplaceFromShortcut, replaced.Add);

        // One number carries both ids: 903 is toy 9 in its hundreds and rest 3 in the remainder.
        var shortcut = world.Open<ToyShortcutModal>(Modal.ToyShortcut, 903L, Veko.Service.Topic.Modal.Request.OpenToOverlap);

        Assert.Equal((9L, 3L), (shortcut.toyId, shortcut.restNo));
        Assert.Equal("ふうせん", Text(shortcut, "Panel/Name"));
        // A tap on the screen this soon after opening must be ignored, or the shortcut would close
        // as it appears.
        Tellun.Publisher.Publish(ToyTopics.ToyShortcutScreenTapped);
        world.Run(0.1f);
        Assert.True(world.IsOpen(Modal.ToyShortcut));

        world.Run(0.3f);
        // Three presses in one frame: the first takes the guard and publishes rest number 3, and
        // the other two do nothing, so no sheet opens and the shortcut stays.
        shortcut.ChangeButton();
        shortcut.DetailButton();
        shortcut.CloseModal();
        world.Run(0.5f);
        Assert.Equal([3L], replaced);
        Assert.False(world.IsOpen(Modal.ToyDetail));
        Assert.True(world.IsOpen(Modal.ToyShortcut));

        // With the 0.5 above, 1.1 has passed since the accepted press, so the guard is over and
        // the detail button works.
        world.Run(0.6f);
        shortcut.DetailButton();
        world.World.Host.RunUntil(() => world.IsOpen(Modal.ToyDetail), 10, "sheet open");
        var sheet = (ToyDetailModal)Veko.Service.ModalService.instance!.store[Modal.ToyDetail];
        Assert.Equal((9, ToyViewOrder.Type.Archive, 1L), (sheet.order!.masterToy.id, sheet.order.type, sheet.order.userToy!.count));
        Assert.True(world.IsOpen(Modal.ToyShortcut));
    }

    [Fact]
    public async Task The_friends_of_a_toy_come_from_the_server_ranked_with_shared_places()
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            p.Toys[1] = 1;
            // Seeded out of order as 5, 9, 2 and 5 plays, so the ranking has to sort them. The two
            // with 5 share second place and the next is fourth, not third.
            p.Friends = [new PlayerFriend { FriendId = 10001001, ToyAppearances = new() { [1] = 5 } }, new PlayerFriend { FriendId = 10001002, ToyAppearances = new() { [1] = 9 } }, new PlayerFriend { FriendId = 10002001, ToyAppearances = new() { [1] = 2 } }, new PlayerFriend { FriendId = 10002002, ToyAppearances = new() { [1] = 5 } }];
        });
        var sheet = world.Open<ToyDetailModal>(Modal.ToyDetail, ToyArchiveRows.ArchiveRow(1), Veko.Service.Topic.Modal.Request.OpenToOverlap);

        sheet.ShowFriendHistory();
        world.World.Host.RunUntil(() => world.IsOpen(Modal.ToyFriendsHistory), 10, "history open");
        world.Run(0.3f);

        var history = (ToyFriendsHistoryModal)Veko.Service.ModalService.instance!.store[Modal.ToyFriendsHistory];
        Assert.Equal("4人のフレンズがあそんだよ！", history.numberOfPlayers!.text);
        // Sorted by height, top first, since the order of the children need not be the order on
        // screen; inactive cells are skipped.
        var cells = history.scrollView!.GetComponentsInChildren<Transform>().Where(t => t.name.StartsWith("Cell", StringComparison.Ordinal) && t.gameObject.activeSelf)
            .OrderByDescending(t => ((RectTransform)t).anchoredPosition.Y).Take(4).ToList();
        Assert.Equal(["1位:", "2位:", "2位:", "4位:"], cells.Select(c => Text(c, "TextRank")));
        Assert.Equal(["9回", "5回", "5回", "2回"], cells.Select(c => Text(c, "Count")));
        var initializer = history.initializer!;
        // The entries of bgSprites are compared with the image's colour; the first two cells must
        // take the first two entries.
        Assert.Equal(initializer.bgSprites[0], cells[0].Find("Image")!.GetComponent<Image>()!.color);
        Assert.Equal(initializer.bgSprites[1], cells[1].Find("Image")!.GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData(1234, "1,234人のフレンズがあそんだよ！")]
    [InlineData(1, "1人のフレンズがあそんだよ！")]
    [InlineData(0, "まだ誰もあそんでいません。")]
    public void The_summary_counts_the_friends_with_a_thousands_separator(int rows, string text) =>
        Assert.Equal(text, ToyFriendsHistoryModal.Summary(rows));

    [Fact]
    public async Task A_toy_without_a_history_shows_that_nobody_played_yet()
    {
        await using var world = await ToyWorld.StartAsync();

        // Opened with null in place of a toy, the list must still come up, showing the text for no
        // players and keeping its scroll view active.
        var history = world.Open<ToyFriendsHistoryModal>(Modal.ToyFriendsHistory, null, Veko.Service.Topic.Modal.Request.OpenToOverlap);

        Assert.Equal(ToyFriendsHistoryModal.NoneText, history.numberOfPlayers!.text);
        Assert.True(history.scrollView!.activeSelf);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(51, 1)]
    public async Task The_generation_mark_follows_the_bonus_areas_generation(int areaId, int index)
    {
        await using var world = await ToyWorld.StartAsync();
        var toy = Master.Toy.GetById(1)!;
        // Set on the master row before the index is asked for, as the index is worked out from the
        // toy's bonus area: area 1 gives 2 and area 51 gives 1.
        toy.bonus_area_id = areaId;
        Assert.Equal(index, ToyGenerationImage.GenerationImageIndex(toy));
    }
}
