namespace Veko.LocalServer.State;

/// <summary>A cleared challenge, already paid, waiting for the answer that tells the client of it.</summary>
public sealed class PendingClear
{
    /// <summary>The completion's event name.</summary>
    public string Kind { get; set; } = "";
    public long Id { get; set; }
}
