using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>A friend is met for the first time.</summary>
public sealed class FriendAppearFirst : FriendAppearEventBase
{
    public FriendAppearFirst(IDictionary<string, object?> param) : base(FriendAppearEventType.FriendAppearFirst) =>
        friend_id = Long(param, "friend_id", nameof(FriendAppearFirst));

    public long friend_id { get; }
}
