/*
 * Turns one "friend-appear" object into a typed record, all of it read in the constructor, where a
 * missing key or a non-integer number field throws. TavomanCastResult builds it and passes its
 * friend_id on to the tap events nested in the same object.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A friend appears at a toy spot.</summary>
public sealed class FriendAppear : FriendAppearEventBase
{
    private const string Name = nameof(FriendAppear);

    public FriendAppear(IDictionary<string, object?> param) : base(FriendAppearEventType.FriendAppear)
    {
        area_id = Long(param, "area_id", Name);
        area_rest_no = Long(param, "area_rest_no", Name);
        toy_id = Long(param, "toy_id", Name);
        toy_spot_no = Long(param, "toy_spot_no", Name);
        friend_id = Long(param, "friend_id", Name);
        friend_motion_kind_id = Long(param, "friend_motion_kind_id", Name);
        friend_motion_extend_id = Long(param, "friend_motion_extend_id", Name);
        // Any value but the exact text "right", null included, gives false; only a missing key
        // throws.
        friend_motion_direction_is_right = IsRight(Required(param, "friend_motion_direction", Name));
        // A stay of 30 read at 12:00:00 gives 12:00:30; a stay past the calendar's end is held at
        // DateTime.MaxValue.
        friendLeaveAt = LeaveTime.FromNow(Long(param, "visible_end_last_sec", Name));
    }

    public long area_id { get; }
    public long area_rest_no { get; }
    public long toy_id { get; }
    public long toy_spot_no { get; }
    public long friend_id { get; }
    public long friend_motion_kind_id { get; }
    public long friend_motion_extend_id { get; }
    public bool friend_motion_direction_is_right { get; }

    /// <summary>When the friend leaves: the server clock at parse time plus the stay.</summary>
    public DateTime friendLeaveAt { get; }
}
