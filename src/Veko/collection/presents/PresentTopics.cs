namespace Veko.UI;

/// <summary>The notices of the present box.</summary>
public static class PresentTopics
{
    public const string ListUpdate = NeighbourTopics.UserPresentListUpdate;
    public const string PkpkCoinUpdate = "Main.Notice.UserPresentPkpkCoinUpdate";
    /// <summary>Tells the toy-list button that the box changed (the topic's spelling is the peer's).</summary>
    public const string Received = "MenuModal.Notice.PresentRecieve";
    public const string ReceiveAllModal = "PresentReceiveAllModal";
    public const string ReceiveOneModal = "PresentReceiveOneModal";
}
