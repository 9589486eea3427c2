namespace Engine.Rendering;

/// <summary>
/// The engine's built-in picture shaders, by name, and the ids of their numeric properties.
/// A graphic drawn with a material of another shader is drawn plainly.
/// </summary>
public static class Shader
{
    /// <summary>
    /// Draws the graphic only outside a circle around its rectangle's centre; the circle's radius,
    /// in the graphic's own units, is the property <see cref="CircleRadiusProperty"/>.
    /// </summary>
    public const string CircleCut = "UI/CircleCut";
    public const string CircleRadiusProperty = "_Radius";

    /// <summary>Fills the picture's shape with the graphic's colour: its colours are dropped, its transparency kept (a silhouette).</summary>
    public const string FlatFill = "UI/FlatFill";

    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);

    /// <summary>A stable id per property name (the same name always gives the same id).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id)) Ids[name] = id = Ids.Count + 1;
            return id;
        }
    }
}
