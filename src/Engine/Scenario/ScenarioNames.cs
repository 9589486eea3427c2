using System.Text.RegularExpressions;

namespace Engine.Scenario;

/// <summary>
/// The names a script may give (labels, characters, patterns, pictures, GUI objects) before they
/// become a path, a bundle or an asset name: letters, digits, '_' and '-', nothing that walks a tree.
/// </summary>
public static partial class ScenarioNames
{
    public const int MaxLength = 64;

    public static bool IsSafe(string? name) => name is { Length: > 0 and <= MaxLength } && Pattern().IsMatch(name);

    public static string Check(string? name, string what)
    {
        if (!IsSafe(name)) throw new ScenarioException($"{what} '{name}' is not an allowed name");
        return name!;
    }

    [GeneratedRegex("^[A-Za-z0-9_\\-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
