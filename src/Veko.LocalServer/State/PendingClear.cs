namespace Veko.LocalServer.State;

/// <summary>A cleared challenge waiting for the answer that tells the client of it.</summary>
public sealed class PendingClear
{
    /// <summary>The completion's event name.</summary>
    public string Kind { get; set; } = "";
    public long Id { get; set; }

    /// <summary>Its reward is paid with the answer that tells of it; false only for clears kept by earlier versions, paid when they happened.</summary>
    public bool PaidWhenTold { get; set; }
}
