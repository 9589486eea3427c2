using System.Reflection;

namespace Engine.ScreenDescriptions;

/// <summary>
/// The screen descriptions of one or more assemblies, merged by resource path. An assembly
/// embeds each description under the logical name "Resources/&lt;path&gt;.json"; its resource path is
/// &lt;path&gt;. The same path from two places is an error. Descriptions are parsed on first use.
/// </summary>
public sealed class DescriptionSet
{
    public const string Prefix = "Resources/";
    private readonly Dictionary<string, Func<string>> sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScreenDescription> parsed = new(StringComparer.Ordinal);

    public IEnumerable<string> Paths => sources.Keys;

    public bool Contains(string resourcePath) => sources.ContainsKey(resourcePath);

    /// <summary>Adds every description an assembly embeds; duplicates are refused together after the others were added.</summary>
    public void AddAssembly(Assembly assembly)
    {
        var errors = new List<string>();
        AddAssembly(assembly, errors.Add);
        if (errors.Count > 0) throw new ScreenDescriptionException(string.Join("\n", errors));
    }

    /// <summary>Adds every description an assembly embeds, reporting each one refused (duplicate or bad path).</summary>
    public void AddAssembly(Assembly assembly, Action<string> refused)
    {
        foreach (string name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            string path = name[Prefix.Length..^".json".Length];
            string resource = name;
            try
            {
                Add(path, () =>
            {
                using var stream = assembly.GetManifestResourceStream(resource)
                    ?? throw new ScreenDescriptionException($"{path}: resource vanished from {assembly.GetName().Name}");
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd();
                }, assembly.GetName().Name ?? "?");
            }
            catch (ScreenDescriptionException e) { refused(e.Message); }
        }
    }

    /// <summary>Adds one description's JSON text (tests and tools).</summary>
    public void AddText(string resourcePath, string json) => Add(resourcePath, () => json, "text");

    private readonly Dictionary<string, string> origins = new(StringComparer.Ordinal);

    private void Add(string path, Func<string> read, string origin)
    {
        if (!IsValidPath(path)) throw new ScreenDescriptionException($"'{path}' ({origin}): not a valid resource path");
        if (sources.ContainsKey(path))
            throw new ScreenDescriptionException($"duplicate resource path '{path}' (from {origins[path]} and {origin})");
        sources[path] = read;
        origins[path] = origin;
    }

    /// <summary>The parsed description at a resource path, or null when there is none.</summary>
    public ScreenDescription? Get(string resourcePath)
    {
        if (parsed.TryGetValue(resourcePath, out var d)) return d;
        if (!sources.TryGetValue(resourcePath, out var read)) return null;
        d = ScreenDescriptionParser.Parse(resourcePath, read());
        parsed[resourcePath] = d;
        return d;
    }

    /// <summary>Slash-separated names, no empty, "." or ".." parts, no backslashes.</summary>
    public static bool IsValidPath(string path) =>
        path.Length > 0 && !path.Contains('\\') && path.Split('/').All(p => p.Length > 0 && p != "." && p != "..");
}
