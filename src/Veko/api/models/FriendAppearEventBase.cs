namespace Veko.Service.API.Model;

/// <summary>Base of every park event record: its kind, fixed by the derived class.</summary>
public class FriendAppearEventBase
{
    protected FriendAppearEventBase(FriendAppearEventType type) => this.type = type;

    public FriendAppearEventType type { get; protected set; }
}
