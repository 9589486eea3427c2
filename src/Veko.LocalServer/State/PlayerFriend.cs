namespace Veko.LocalServer.State;

/// <summary>A friend the player has met: its level, its experience in total and how often it came.</summary>
public sealed class PlayerFriend
{
    public long FriendId { get; set; }
    public long Level { get; set; } = 1;
    public long Exp { get; set; }
    public long TotalAppeared { get; set; }

    public PlayerFriend Copy() => (PlayerFriend)MemberwiseClone();
}
