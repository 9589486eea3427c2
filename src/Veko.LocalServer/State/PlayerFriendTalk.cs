namespace Veko.LocalServer.State;

/// <summary>A conversation the player has unlocked; new until the player has watched it.</summary>
public sealed class PlayerFriendTalk
{
    public long TalkId { get; set; }
    public bool Newable { get; set; } = true;
    /// <summary>Unix seconds of the unlock.</summary>
    public long Created { get; set; }

    public PlayerFriendTalk Copy() => (PlayerFriendTalk)MemberwiseClone();
}
