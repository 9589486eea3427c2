/*
 * Supplies tag names; GridBaseObject.IsPlayer compares bodies with Player.
 */
namespace Veko.Attraction;

/// <summary>The attraction's tags.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Obstacle = "Obstacle";
    public const string Item = "Item";
}
