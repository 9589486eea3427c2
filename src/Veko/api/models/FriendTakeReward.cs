/*
 * Holds the experience, coins and materials of one tap event. TavomanCastResult fills it from a
 * "friend-take-exp" object, or adds the empty form, all zeros, to keep its tap lists aligned when
 * the event is a level-up.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>What tapping an appearing friend yields ("friend-take-exp"); the empty form is a placeholder.</summary>
public sealed class FriendTakeReward : FriendAppearEventBase
{
    private const string Name = nameof(FriendTakeReward);

    public FriendTakeReward() : base(FriendAppearEventType.FriendTakeReward)
    {
    }

    public FriendTakeReward(long friend_id, IDictionary<string, object?> param) : base(FriendAppearEventType.FriendTakeReward)
    {
        // The id comes from the enclosing friend-appear event; it is not read from the tap object.
        this.friend_id = friend_id;
        take_exp = Long(param, "take_exp", Name);
        take_coin = Long(param, "take_coin", Name);
        // An absent material counts as 0, but one present as null or text throws.
        take_wood = OptionalLong(param, "take_wood", Name);
        take_cloth = OptionalLong(param, "take_cloth", Name);
        take_stone = OptionalLong(param, "take_stone", Name);
        take_gum = OptionalLong(param, "take_gum", Name);
        take_iron = OptionalLong(param, "take_iron", Name);
    }

    public long friend_id { get; }
    public long take_exp { get; }
    public long take_coin { get; }
    public long take_wood { get; }
    public long take_cloth { get; }
    public long take_stone { get; }
    public long take_gum { get; }
    public long take_iron { get; }
}
