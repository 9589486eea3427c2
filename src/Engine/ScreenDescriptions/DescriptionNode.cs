using System.Numerics;

namespace Engine.ScreenDescriptions;

/// <summary>One object of a screen description: its placement, components and children, or an include of another description.</summary>
public sealed class DescriptionNode
{
    public string Name { get; set; } = "GameObject";
    /// <summary>True when the file gave the name (an include without one keeps the included root's).</summary>
    public bool HasName { get; set; }
    public bool Active { get; set; } = true;
    public int? Layer { get; set; }
    public string? Tag { get; set; }
    /// <summary>Rect-transform values; a node has a rect transform when it or a parent has them.</summary>
    public RectValues? Rect { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Scale { get; set; }
    public float? Rotation { get; set; }
    /// <summary>Resource path of another description placed here (its root takes this node's name and placement when given).</summary>
    public string? Include { get; set; }
    public List<ComponentEntry> Components { get; } = new();
    public List<DescriptionNode> Children { get; } = new();
    /// <summary>Where the node sits in its file, for messages ("Panel/Text").</summary>
    public string Path { get; set; } = "";
}
