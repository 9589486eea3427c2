/*
 * Holds one friend's level, lifetime experience and appearance counts, all read once in the
 * constructor. Level progress is not stored: it is worked out on each call from the level-up
 * table, and the book checks compare the level with thresholds in the master entry passed in.
 */
using Master;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A friend the player has met (an element of "user_friends").</summary>
public sealed class UserFriend
{
    private const string Name = nameof(UserFriend);

    public UserFriend(IDictionary<string, object?> param)
    {
        friend_id = Long(param, "friend_id", Name);
        level = Long(param, "level", Name);
        exp = Long(param, "exp", Name);
        newable = Bool(param, "newable", Name);
        total_appeared = Long(param, "total_appeared", Name);
        appeared_toy_count = Long(param, "appeared_toy_count", Name);
        if (param.TryGetValue("appeared_motion_extend_ids", out var ids))
            appear_motion_extend_ids = AsLongArray(ids, "appeared_motion_extend_ids", Name);
    }

    public long friend_id { get; }
    public long level { get; }

    /// <summary>Experience gathered since level 1.</summary>
    public long exp { get; }

    public bool newable { get; }
    public long total_appeared { get; }
    public long appeared_toy_count { get; }

    /// <summary>Extended motions the friend has shown, or none.</summary>
    public long[]? appear_motion_extend_ids { get; }

    public long expInCurrentLevel => GetExpInLevel(level);

    public long needExp => Master.FriendLevelup.NeedExpToLevel((int)(level + 1));

    /// <summary>Experience beyond what reaching <paramref name="level"/> took.</summary>
    public long GetExpInLevel(long level)
    {
        // The parameter hides the property of the same name, while exp stays the lifetime total,
        // so a level whose summed cost exceeds exp gives a negative result.
        int reached = 0;
        // Starts at 2 because level 1 costs nothing. If levels 2 and 3 cost 10 and 20, exp 45 at
        // level 3 leaves 15.
        for (long n = 2; n <= level; n++)
            reached += Master.FriendLevelup.NeedExpToLevel((int)n);
        return exp - reached;
    }

    public long GetNeedExp(long level) => Master.FriendLevelup.NeedExpToLevel((int)level);

    public bool IsGoldBook(FriendEntity master) => level >= master.book_level_gold;

    /// <summary>
    /// Gold is ruled out first: with silver at 5 and gold at 10, level 7 passes and level 10 does
    /// not.
    /// </summary>
    public bool IsSilverBook(FriendEntity master) => !IsGoldBook(master) && level >= master.book_level_silver;

    public bool IsBronzeBook(FriendEntity master) => !IsSilverBook(master) && level >= master.book_level_bronze;

    public bool CheckMotionAppear(long id) => appear_motion_extend_ids is not null && appear_motion_extend_ids.Contains(id);
}
