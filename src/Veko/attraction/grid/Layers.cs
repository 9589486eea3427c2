using Engine.Physics2D;

namespace Veko.Attraction;

/// <summary>The attraction's layer numbers and masks.</summary>
public static class Layers
{
    /// <summary>What stops the avatar.</summary>
    public static readonly int WallMask = 1 << AttractionPhysics.Layer(AttractionPhysics.Wall) | 1 << AttractionPhysics.Layer(AttractionPhysics.NoEntry);
    /// <summary>What plays the no-entry effect.</summary>
    public static readonly int NoEntryMask = 1 << AttractionPhysics.Layer(AttractionPhysics.NoEntry);
    /// <summary>What stops a hazard.</summary>
    public static readonly int ObstacleKeepOutMask = 1 << AttractionPhysics.Layer(AttractionPhysics.Wall);
    public static readonly int Grid = AttractionPhysics.Layer(AttractionPhysics.Grid);
    public static readonly int Player = AttractionPhysics.Layer(AttractionPhysics.Player);
    public static readonly int PlayerInvincible = AttractionPhysics.Layer(AttractionPhysics.Invincible);
    public static readonly int Item = AttractionPhysics.Layer(AttractionPhysics.Item);

    /// <summary>The layer of a template's content name ("Default" when none is named).</summary>
    public static int FromName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "Default") return 0;
        AttractionPhysics.Configure();
        int layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : throw new InvalidDataException($"unknown layer '{name}'");
    }
}
