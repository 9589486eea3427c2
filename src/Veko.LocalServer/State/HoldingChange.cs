namespace Veko.LocalServer.State;

/// <summary>One recorded change of a player's holdings, as the history screens list it.</summary>
public sealed class HoldingChange
{
    public long Created { get; set; }
    public string Comment { get; set; } = "";
    public long PkpkFree { get; set; }
    public long PkpkPaid { get; set; }
    public long Coin { get; set; }
    public long AttractionCoin { get; set; }
    public long[] Materials { get; set; } = new long[5];

    public HoldingChange Copy()
    {
        var copy = (HoldingChange)MemberwiseClone();
        copy.Materials = (long[])Materials.Clone();
        return copy;
    }
}
