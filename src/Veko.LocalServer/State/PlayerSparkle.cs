namespace Veko.LocalServer.State;

/// <summary>A sparkle lying on a spot of one of the player's areas, with the one reward it holds.</summary>
public sealed class PlayerSparkle
{
    public long Id { get; set; }
    public long AreaId { get; set; }
    public long SpotNo { get; set; }
    /// <summary>Unix seconds from which it shows and may be caught.</summary>
    public long ActiveStart { get; set; }
    /// <summary>1 normal, 2 rare.</summary>
    public long EffectId { get; set; } = 1;
    public long InventoryId { get; set; }
    public long Count { get; set; }

    public PlayerSparkle Copy() => (PlayerSparkle)MemberwiseClone();
}
