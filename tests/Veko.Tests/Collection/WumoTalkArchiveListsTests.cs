/*
 * Checks the lists behind the conversation archive: the recent conversations, the friend tiles,
 * one friend's rows and the counter text. The constructor loads fixture master rows under a fixed
 * clock, and Own puts the player's conversations into the shared DataCache. The list methods take
 * no player or time, so these two must be set before a list is asked for.
 */
using Master;
using Veko.Collection;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.MasterData;

namespace Veko.Tests.Collection;

public sealed class WumoTalkArchiveListsTests : IDisposable
{
    private const long Now = 1_800_000_000;
    /// <summary>
    /// Field initialisers run before the constructor body, so the clock is already fixed when the
    /// fixture rows are loaded for the same Now.
    /// </summary>
    private readonly MasterClockScope clock = new(Now);

    public WumoTalkArchiveListsTests() => MasterRows.LoadFixture(Now);

    public void Dispose()
    {
        // DataCache is static, so what Own stored is cleared here to keep it from reaching the
        // next test.
        DataCache.RefreshAll();
        clock.Dispose();
    }

    /// <summary>
    /// Builds the entries from raw field values, keyed by conversation id.
    /// </summary>
    private static void Own(params (long id, bool newable, long created)[] talks) =>
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["user_friend_talks"] = talks.ToDictionary(t => t.id, t => new UserFriendTalk(
                new Dictionary<string, object?> { ["id"] = t.id, ["newable"] = t.newable, ["created"] = t.created })),
        }, null);

    [Fact]
    public void Recently_lists_the_30_latest_published_conversations_newest_first()
    {
        new FriendTalk().Initialize(Enumerable.Range(1, 46).Select(i => new FriendTalkEntity
        {
            id = i, code = $"{i:D3}-01", no = i, title = "t" + i, publish = i != 46, publish_start = Now - 10,
        }).ToList());
        // Conversation 46 is unpublished but has the latest time, 1000 + 9999 = 10999, against
        // 1045 for number 45. It would head the list if publication were not checked.
        Own(Enumerable.Range(1, 46).Select(i => ((long)i, i % 2 == 0, 1000L + (i == 46 ? 9999 : i))).ToArray());

        var rows = WumoTalkArchiveLists.Recently();

        // Of the 45 published ones the 30 newest are 45 down to 16.
        Assert.Equal(Enumerable.Range(16, 30).Reverse(), rows.Select(r => r.masterTalk.id));
        Assert.Equal(rows.Select(r => r.masterTalk.id % 2 == 0), rows.Select(r => r.userTalk!.newable));
        Assert.Equal("45/45", WumoTalkArchiveLists.Counter(45, FriendTalk.PublishedList.Count));
        Assert.Equal("1,234/5,678", WumoTalkArchiveLists.Counter(1234, 5678));
    }

    [Fact]
    public void Tiles_hold_the_friends_of_the_generation_with_their_own_conversations_and_a_friend_lists_them_by_number()
    {
        FriendTalk.InitializeFriendMapping();
        // Only conversation 2 is owned, and it is still new, so it alone decides which tiles show
        // and which carry the new mark.
        Own((2, true, 10));

        var x = WumoTalkArchiveLists.Tiles(generationX: true);
        // Generation 3 friends only (the fixture has no generation 0); the guide never has a tile.
        Assert.All(x, t => Assert.Equal(GameContext.IdGenerationX, t.masterFriend.generation_id));
        Assert.DoesNotContain(x, t => t.masterFriend.id == WumoTalkArchiveLists.GuideFriendId);
        var penguin = Assert.Single(x, t => t.masterFriend.id == 10002002);
        Assert.True(penguin.visibleCheck());
        Assert.True(penguin.visibleNew);
        Assert.Equal([2], WumoTalkArchiveLists.FriendRows(penguin).Select(r => r.masterTalk.id));
        // Conversation 2 shows both its friends, and no one else.
        Assert.Equal([10002001, 10002002], x.Where(t => t.visibleCheck()).Select(t => (long)t.masterFriend.id));

        // Next week's conversation brings the white tiger's tile to the second generation, not yet shown.
        clock.Now = Now + 7 * 86400 + 1;
        // The clock now stands one second past seven days, so a conversation starting then counts
        // as published. The player does not own it, so its tile is listed but fails the visible
        // check.
        var second = WumoTalkArchiveLists.Tiles(generationX: false);
        Assert.Equal([10003001], second.Select(t => (long)t.masterFriend.id));
        Assert.False(second[0].visibleCheck());
    }
}
