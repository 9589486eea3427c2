namespace Veko.LocalServer.State;

/// <summary>A friend the player has met, with its level, experience and the extended motions it has shown.</summary>
public sealed class PlayerFriend
{
    public long FriendId { get; set; }
    public long Level { get; set; } = 1;
    /// <summary>Experience gathered since level 1.</summary>
    public long Exp { get; set; }
    public bool Newable { get; set; } = true;
    public long TotalAppeared { get; set; }
    public long AppearedToyCount { get; set; }
    /// <summary>Extended motions shown, in the order they were first shown.</summary>
    public List<long> MotionExtendIds { get; set; } = new();

    public PlayerFriend Copy()
    {
        var copy = (PlayerFriend)MemberwiseClone();
        copy.MotionExtendIds = new List<long>(MotionExtendIds);
        return copy;
    }
}
