using System.Text.RegularExpressions;

namespace Engine.Bundles;

/// <summary>
/// The names a bundle (or a file of the bundle server) may have before it goes into an address or
/// a cache key: lower-case letters, digits and "_", optionally one "." and a variant or extension.
/// </summary>
public static partial class BundleName
{
    public const int MaxLength = 96;

    public static bool IsValid(string? name) => name is { Length: > 0 and <= MaxLength } && Pattern().IsMatch(name);

    public static void Check(string? name)
    {
        if (!IsValid(name)) throw new ArgumentException($"'{name}' is not a bundle name", nameof(name));
    }

    [GeneratedRegex("^[a-z0-9_]+(\\.[a-z0-9_]+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
