using Veko;

namespace Brennow.Service;

/// <summary>What a scene change asks of the park's friend-appear polling, which lives with the park; the composition root installs it.</summary>
public static class SceneServiceNeighbours
{
    /// <summary>Stops the park's friend-appear polling (nothing when it does not run).</summary>
    public static readonly Seam<Action> shutDownFriendAppearCheck = new("SceneServiceNeighbours.shutDownFriendAppearCheck");
}
