namespace Veko.LocalServer.State;

/// <summary>A cleared challenge waiting for the answer that tells the client of it; paid already unless <see cref="PaidWhenTold"/>.</summary>
public sealed class PendingClear
{
    /// <summary>The completion's event name.</summary>
    public string Kind { get; set; } = "";
    public long Id { get; set; }

    /// <summary>Its reward is paid with the answer that tells of it (a clear the client could not show when it happened).</summary>
    public bool PaidWhenTold { get; set; }
}
