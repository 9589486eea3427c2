namespace Veko.LocalServer.State;

/// <summary>A present waiting in a player's box: what it gives (the request field) and how much.</summary>
public sealed class PresentRecord
{
    public long Id { get; set; }
    public string Field { get; set; } = "";
    public long Value { get; set; }
    public string Comment { get; set; } = "";
    public long Created { get; set; }
    /// <summary>When the player took it (unix seconds); 0 while it waits in the box.</summary>
    public long Received { get; set; }

    public PresentRecord Copy() => (PresentRecord)MemberwiseClone();
}
