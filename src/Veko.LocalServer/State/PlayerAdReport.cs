namespace Veko.LocalServer.State;

/// <summary>One rewarded-video play the client reported: its place, its last status, and whether a claim used it.</summary>
public sealed class PlayerAdReport
{
    public long Id { get; set; }
    public string PlaceCode { get; set; } = "";
    public string Status { get; set; } = "";
    /// <summary>When the start report arrived, server clock, unix milliseconds; 0 in records stored before it was kept.</summary>
    public long StartedAtMs { get; set; }
    /// <summary>The result report arrived; the play can no longer change.</summary>
    public bool Ended { get; set; }
    /// <summary>A bonus claim consumed this play.</summary>
    public bool Used { get; set; }

    public PlayerAdReport Copy() => (PlayerAdReport)MemberwiseClone();
}
