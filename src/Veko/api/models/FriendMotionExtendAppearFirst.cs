/*
 * Pairs a friend with the extended motion seen for the first time, read from one
 * "friend-motion-extend-appear-first" object by TavomanCastResult. Both ids are required integers,
 * so a missing one throws.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A friend has shown an extended motion for the first time.</summary>
public sealed class FriendMotionExtendAppearFirst : FriendAppearEventBase
{
    private const string Name = nameof(FriendMotionExtendAppearFirst);

    public FriendMotionExtendAppearFirst(IDictionary<string, object?> param) : base(FriendAppearEventType.FriendMotionExtendAppearFirst)
    {
        friend_id = Long(param, "friend_id", Name);
        friend_motion_extend_id = Long(param, "friend_motion_extend_id", Name);
    }

    public long friend_id { get; }
    public long friend_motion_extend_id { get; }
}
