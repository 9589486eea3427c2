namespace Placeholders;

/// <summary>The shape a placeholder picture takes, chosen from words in the asset's name.</summary>
public enum PlaceholderKind
{
    Other,
    Friend,
    Toy,
    Area,
    Robot,
    Icon,
    Panel,
}
