/*
 * Records which friend left which toy spot, read from one "friend-disappear" object when
 * TavomanCastResult meets it. Area, rest number, toy and spot use the same keys as FriendAppear,
 * and a missing or non-integer one throws MalformedAnswerException.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A friend leaves a toy spot.</summary>
public sealed class FriendDisappear : FriendAppearEventBase
{
    private const string Name = nameof(FriendDisappear);

    public FriendDisappear(IDictionary<string, object?> param) : base(FriendAppearEventType.FriendDisappear)
    {
        area_id = Long(param, "area_id", Name);
        area_rest_no = Long(param, "area_rest_no", Name);
        toy_id = Long(param, "toy_id", Name);
        toy_spot_no = Long(param, "toy_spot_no", Name);
        friend_id = Long(param, "friend_id", Name);
    }

    public long area_id { get; }
    public long area_rest_no { get; }
    public long toy_id { get; }
    public long toy_spot_no { get; }
    public long friend_id { get; }
}
