using Engine;

namespace Veko.UI;

/// <summary>Marks a sheet's background picture (set in the screen description); it has no behaviour of its own.</summary>
public sealed class FriendsBackgroundSheet : Behaviour
{
}
