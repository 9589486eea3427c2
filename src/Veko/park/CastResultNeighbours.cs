namespace Veko.Main;

/// <summary>
/// The cast-result presentation's modals that are not built yet: each opens its modal (path, data) and
/// its close is announced on "Modal.Notice.Closed" with the path. The composition root installs them.
/// </summary>
public static class CastResultNeighbours
{
    /// <summary>The notice modals of an arrival: first meeting, stay message, new motion, habitory level-up, friends gone.</summary>
    public static readonly Seam<Action<string, object?>> openNoticeModal = new("CastResultNeighbours.openNoticeModal");

    /// <summary>"FriendsArchiveLevelupModal" with the friend's level-up.</summary>
    public static readonly Seam<Action<string, object?>> openFriendLevelupModal = new("CastResultNeighbours.openFriendLevelupModal");

    /// <summary>"AreaRestUnlimitModal" with the newly usable toy place.</summary>
    public static readonly Seam<Action<string, object?>> openAreaRestUnlimitModal = new("CastResultNeighbours.openAreaRestUnlimitModal");
}
