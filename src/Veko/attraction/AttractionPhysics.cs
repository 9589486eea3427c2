using Engine.Physics2D;

namespace Veko.Attraction;

/// <summary>
/// The attraction's physics layers and which of them meet: the avatar's body meets hazards (on
/// "Default") and pickups; once invincible it meets pickups only; walls, no-entry ground and grid
/// markers are found by ray and point queries and form no trigger pairs.
/// </summary>
public static class AttractionPhysics
{
    public const string Wall = "AT_Wall", NoEntry = "AT_NoEntry", Grid = "AT_Grid", Player = "AT_Player", Invincible = "AT_Invincible", Item = "AT_Item";

    private static readonly (int layer, string name)[] layers =
        [(8, Wall), (9, NoEntry), (10, Grid), (11, Player), (12, Invincible), (13, Item)];

    /// <summary>Names the layers and sets their pairs in the collision matrix; safe to call again.</summary>
    public static void Configure()
    {
        foreach (var (layer, name) in layers) LayerMask.SetLayerName(layer, name);
        foreach (var (layer, _) in layers)
            for (int other = 0; other < LayerMask.LayerCount; other++) Physics2D.IgnoreLayerCollision(layer, other);
        int player = Layer(Player), invincible = Layer(Invincible), item = Layer(Item);
        Physics2D.IgnoreLayerCollision(player, 0, false);
        Physics2D.IgnoreLayerCollision(player, item, false);
        Physics2D.IgnoreLayerCollision(invincible, item, false);
    }

    public static int Layer(string name) => layers.First(l => l.name == name).layer;
}
