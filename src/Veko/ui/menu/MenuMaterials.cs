using Engine;
using Engine.Rendering;

namespace Veko.UI;

/// <summary>
/// The menu panel's circle materials, served to <see cref="Resources"/> by path. Both draw with the
/// circle-cut shader; the second one stands for pictures whose alpha comes as a texture of its own.
/// </summary>
public sealed class MenuMaterials : IResourceProvider
{
    public const string Circle = "Materials/UI-Circle";
    public const string CircleSeparateAlpha = "Materials/UI-CircleETC1";

    public static readonly MenuMaterials Instance = new();

    private readonly Dictionary<string, Material> made = new(StringComparer.Ordinal);

    private MenuMaterials() { }

    /// <summary>Makes the materials loadable (again after an engine reset); does nothing when they are.</summary>
    public static void Install() => Resources.AddProvider(Instance);

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(Material)) || path is not (Circle or CircleSeparateAlpha)) return null;
        lock (made)
        {
            if (!made.TryGetValue(path, out var material))
                made[path] = material = new Material(path[(path.IndexOf('/') + 1)..], Shader.CircleCut);
            return material;
        }
    }
}
