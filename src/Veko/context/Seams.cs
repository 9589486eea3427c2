using System.Reflection;

namespace Veko;

/// <summary>Every seam of the game, found in its assembly, so a new seam cannot escape the start-up check.</summary>
public static class Seams
{
    private static IReadOnlyList<ISeam>? all;

    /// <summary>The static seam fields of the game's types.</summary>
    public static IReadOnlyList<ISeam> All => all ??= Find();

    /// <summary>Names of the seams left unset, in name order.</summary>
    public static IReadOnlyList<string> Unset() =>
        All.Where(s => !s.IsInstalled).Select(s => s.Name).Order(StringComparer.Ordinal).ToList();

    private static List<ISeam> Find()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return typeof(Seams).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(flags))
            .Where(f => typeof(ISeam).IsAssignableFrom(f.FieldType))
            .Select(f => (ISeam)f.GetValue(null)!)
            .ToList();
    }
}
