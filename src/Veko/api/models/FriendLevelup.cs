using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A friend's level-up from a tap ("friend-levelup"); the empty form is a placeholder.</summary>
public sealed class FriendLevelup : FriendAppearEventBase
{
    private const string Name = nameof(FriendLevelup);

    public FriendLevelup() : base(FriendAppearEventType.FriendLevelup)
    {
    }

    public FriendLevelup(IDictionary<string, object?> param) : base(FriendAppearEventType.FriendLevelup)
    {
        before_level = Long(param, "before_level", Name);
        after_level = Long(param, "after_level", Name);
        friend_id = Long(param, "friend_id", Name);
        take_pkpk = Long(param, "take_pkpk", Name);
    }

    public long friend_id { get; }
    public long before_level { get; }
    public long after_level { get; }

    /// <summary>The pkpk reward of the level-up.</summary>
    public long take_pkpk { get; }
}
