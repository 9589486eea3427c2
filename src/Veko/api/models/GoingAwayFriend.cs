using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>Friends have left the park for good, with what they left behind.</summary>
public sealed class GoingAwayFriend : FriendAppearEventBase
{
    private const string Name = nameof(GoingAwayFriend);

    public GoingAwayFriend(IDictionary<string, object?> param) : base(FriendAppearEventType.GoingAwayFriend)
    {
        friends = AsLongArray(Required(param, "friend_ids", Name), "friend_ids", Name);
        takePkpk = OptionalLong(param, "take_pkpk", Name);
        takeCoin = OptionalLong(param, "take_coin", Name);
        takeMaterial = OptionalMaterials(param, Name);
    }

    public long[] friends { get; }
    public long takePkpk { get; }
    public long takeCoin { get; }

    /// <summary>Always five amounts: wood, cloth, stone, gum, iron.</summary>
    public long[] takeMaterial { get; }
}
