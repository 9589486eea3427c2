namespace Veko.LocalServer.State;

/// <summary>A friend the player has met: its level and experience, its appearances, motions shown and the toys it came to.</summary>
public sealed class PlayerFriend
{
    public long FriendId { get; set; }
    public long Level { get; set; } = 1;
    /// <summary>Experience gathered since level 1.</summary>
    public long Exp { get; set; }
    public bool Newable { get; set; } = true;
    public long TotalAppeared { get; set; }
    /// <summary>Extended motions the friend has shown.</summary>
    public List<long> MotionExtendIds { get; set; } = new();
    /// <summary>Appearances by toy: toy id to count.</summary>
    public Dictionary<long, long> ToyAppearances { get; set; } = new();

    public PlayerFriend Copy()
    {
        var copy = (PlayerFriend)MemberwiseClone();
        copy.MotionExtendIds = new List<long>(MotionExtendIds);
        copy.ToyAppearances = new Dictionary<long, long>(ToyAppearances);
        return copy;
    }
}
