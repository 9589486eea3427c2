namespace Veko.LocalServer.State;

/// <summary>One rest of a player's area: the toy on it (0 none) and the friends on that toy's spots.</summary>
public sealed class PlayerRest
{
    public long AreaId { get; set; }
    public long RestNo { get; set; }
    public long ToyId { get; set; }
    public List<PlayerSpot> Spots { get; set; } = new();

    public PlayerRest Copy()
    {
        var copy = (PlayerRest)MemberwiseClone();
        copy.Spots = Spots.Select(s => s.Copy()).ToList();
        return copy;
    }
}
