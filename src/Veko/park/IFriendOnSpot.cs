using Engine;

namespace Veko.Main;

/// <summary>A friend's object on a toy spot, as the cast-result presentation looks it up below "Area/Toys".</summary>
public interface IFriendOnSpot
{
    long FriendId { get; }

    /// <summary>The node the camera zooms to and the reward pop-ups rise from.</summary>
    Transform? CenterPoint { get; }
}
