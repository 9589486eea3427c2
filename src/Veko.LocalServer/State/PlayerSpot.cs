namespace Veko.LocalServer.State;

/// <summary>A spot of a placed toy and the friend staying on it (0 none) until <see cref="VisibleEnd"/> (unix seconds).</summary>
public sealed class PlayerSpot
{
    public long SpotNo { get; set; }
    public long FriendId { get; set; }
    public long MotionKind { get; set; } = 1;
    /// <summary>The extended motion played when <see cref="MotionKind"/> is 100.</summary>
    public long MotionExtendId { get; set; }
    public bool FacesRight { get; set; }
    public long VisibleEnd { get; set; }
    /// <summary>The stay has been extended with coins.</summary>
    public bool TensionUp { get; set; }

    public PlayerSpot Copy() => (PlayerSpot)MemberwiseClone();
}
