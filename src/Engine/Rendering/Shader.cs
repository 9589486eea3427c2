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

    /// <summary>
    /// A sprite drawn with this shader marks its rectangle for the reference value
    /// <see cref="StencilRefProperty"/> (a stand-in for writing a stencil).
    /// </summary>
    public const string StencilArea = "Sprites/StencilArea";

    /// <summary>
    /// A sprite drawn with this shader is cut off at the top edge of every marked rectangle of the
    /// same reference value that it reaches into: only the part above the mark is drawn.
    /// </summary>
    public const string StencilCut = "Sprites/StencilCut";

    public const string StencilRefProperty = "_Ref";

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal);

    /// <summary>Lets a project's own shader name draw as one of the built-in shaders.</summary>
    public static void Define(string shaderName, string builtIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        if (builtIn is not (CircleCut or FlatFill or StencilArea or StencilCut))
            throw new ArgumentException($"'{builtIn}' is not a built-in shader", nameof(builtIn));
        lock (Aliases) Aliases[shaderName] = builtIn;
    }

    /// <summary>The built-in shader a name draws as (itself when it is not an alias).</summary>
    public static string Resolve(string shaderName)
    {
        lock (Aliases) return Aliases.TryGetValue(shaderName, out string? builtIn) ? builtIn : shaderName;
    }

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
