using Master;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Collection;

/// <summary>The rows of the conversation archive, from the master tables and the player's conversations.</summary>
public static class WumoTalkArchiveLists
{
    public const int RecentlyLimit = 30;
    /// <summary>The guide robot, who has no tile.</summary>
    public const long GuideFriendId = 20001001;

    /// <summary>The player's newest conversations (latest unlock first, ties in stored order), published ones only.</summary>
    public static List<TalkListViewOrder> Recently(int limit = RecentlyLimit) =>
        DataCache.UserFriendTalkDict.Values
            .OrderByDescending(t => t.created)
            .Select(t => (master: FriendTalk.GetById(t.talk_id), user: t))
            .Where(p => p.master is not null)
            .Take(limit)
            .Select(p => new TalkListViewOrder(p.master!, p.user))
            .ToList();

    /// <summary>
    /// A tile per published friend of generation 0 or the selected one that takes part in a published
    /// conversation; a friend in none has nothing to hold, so no tile stands for it.
    /// </summary>
    public static List<FriendViewOrder> Tiles(bool generationX)
    {
        int generation = generationX ? GameContext.IdGenerationX : GameContext.IdGeneration2nd;
        var tiles = new List<FriendViewOrder>();
        foreach (var friend in Friend.PublishedList)
        {
            if (friend.generation_id != 0 && friend.generation_id != generation) continue;
            if (friend.id == GuideFriendId || FriendTalk.GetByFriend(friend.id) is not { Count: > 0 } talks) continue;
            var ids = talks.Select(t => (long)t.id).ToHashSet();
            var owned = DataCache.UserFriendTalkDict.Values.Where(u => ids.Contains(u.talk_id)).ToList();
            DataCache.UserFriendDict.TryGetValue(friend.id, out var record);
            // The tile shows the friend once the player owns one of the friend's conversations.
            tiles.Add(new FriendViewOrder(friend, record, () => owned.Count > 0, owned.Any(t => t.newable), visibleLevel: false)
            {
                talks = talks,
                userTalks = owned,
            });
        }
        return tiles;
    }

    /// <summary>A friend's list: the player's conversations of that friend, by number.</summary>
    public static List<TalkListViewOrder> FriendRows(FriendViewOrder tile) =>
        (tile.userTalks ?? [])
            .Select(u => (master: tile.talks?.FirstOrDefault(t => t.id == u.talk_id), user: u))
            .Where(p => p.master is not null)
            .OrderBy(p => p.master!.no)
            .Select(p => new TalkListViewOrder(p.master!, p.user))
            .ToList();

    /// <summary>The all view's counter: the player's conversations that are published, over every published one.</summary>
    public static string AllCounter() =>
        Counter(DataCache.UserFriendTalkDict.Keys.Count(id => FriendTalk.GetById(id) is not null), FriendTalk.PublishedList.Count);

    /// <summary>"owned/published" of the counter.</summary>
    public static string Counter(int owned, int all) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}/{1:#,0}", owned, all);
}
