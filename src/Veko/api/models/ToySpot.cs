using Brennow.Extensions;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One spot of a placed toy and the friend resting on it, if any.</summary>
public sealed class ToySpot
{
    private const string Name = "Model.ToySpot";

    public ToySpot(IDictionary<string, object?> param)
    {
        toy_id = Long(param, "toy_id", Name);
        toy_spot_no = Long(param, "toy_spot_no", Name);
        friend_id = OptionalLong(param, "friend_id", Name);
        if (friend_id == 0)
            return;
        friend_motion_kind_id = Long(param, "friend_motion_kind_id", Name);
        friend_motion_extend_id = Long(param, "friend_motion_extend_id", Name);
        friend_motion_direction_is_right = IsRight(Required(param, "friend_motion_direction", Name));
        friendLeaveAt = LeaveTime.FromNow(Long(param, "visible_end_last_sec", Name));
        if (param.TryGetValue("navigation_friend_bodys", out var bodys))
            navigation_friend_bodys = AsTextArray(bodys, "navigation_friend_bodys", Name).Select(text => text ?? "").ToArray();
        if (param.TryGetValue("tension_up", out var tension))
            tension_up = ReadTensionUp(tension);
    }

    public long toy_id { get; }
    public long toy_spot_no { get; }

    /// <summary>The friend on the spot; 0 = none.</summary>
    public long friend_id { get; }

    public long friend_motion_kind_id { get; }
    public long friend_motion_extend_id { get; }
    public bool friend_motion_direction_is_right { get; }

    /// <summary>When the friend leaves: the server clock at parse time plus the stay; the zero date without a friend.</summary>
    public DateTime friendLeaveAt { get; }

    /// <summary>The guide's texts about the friend (a non-text entry is empty), or none.</summary>
    public string[]? navigation_friend_bodys { get; }

    /// <summary>The friend's stay has been extended.</summary>
    public bool tension_up { get; }

    /// <summary>Whole seconds until the friend leaves, negative once passed; 0 without a friend.</summary>
    public long FriendLeaveLastSeconds() => friend_id == 0 ? 0 : LeaveTime.SecondsUntil(friendLeaveAt);

    /// <summary>The friend is still on the spot.</summary>
    public bool IsFriendLeave() => FriendLeaveLastSeconds() > 0;

    // Read through its text, so both a JSON boolean and the text "true"/"false" serve.
    private static bool ReadTensionUp(object? value)
    {
        try
        {
            return value is not null ? value.ToBool() : throw new FormatException();
        }
        catch (FormatException)
        {
            throw MalformedAnswerException.WrongKind(Name, "tension_up", value, "true or false");
        }
    }
}
