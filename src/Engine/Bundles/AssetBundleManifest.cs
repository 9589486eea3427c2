using System.Text.Json;

namespace Engine.Bundles;

/// <summary>
/// The catalogue of all bundles of a bundle server: for each its 128-bit version hash, the SHA-256
/// digest of its file, its size and all the bundles it needs (direct and indirect). Bundle names
/// with a "." are variants ("name.variant"). Kept as the "manifest" asset of the manifest bundle.
/// </summary>
public sealed class AssetBundleManifest
{
    private readonly List<string> names = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private sealed record Entry(Hash128 Hash, string Sha256, long Size, string[] Dependencies);

    private AssetBundleManifest()
    {
    }

    /// <summary>Reads the JSON form: {"bundles":[{"name","hash","sha256","size","dependencies"}]}.</summary>
    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json)
    {
        var manifest = new AssetBundleManifest();
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                string name = b.GetProperty("name").GetString() ?? "";
                if (!BundleName.IsValid(name)) throw new InvalidDataException($"bad bundle name '{name}' in the manifest");
                var hash = Hash128.Parse(b.GetProperty("hash").GetString() ?? "");
                string sha = b.GetProperty("sha256").GetString() ?? "";
                if (!BundleDigest.IsDigestText(sha)) throw new InvalidDataException($"bundle '{name}' has no SHA-256 digest");
                long size = b.TryGetProperty("size", out var s) ? s.GetInt64() : 0;
                var deps = b.TryGetProperty("dependencies", out var d)
                    ? d.EnumerateArray().Select(x => x.GetString() ?? "").ToArray()
                    : [];
                if (deps.Any(x => !BundleName.IsValid(x))) throw new InvalidDataException($"bundle '{name}' names a bad dependency");
                if (!manifest.entries.TryAdd(name, new Entry(hash, sha, size, deps)))
                    throw new InvalidDataException($"bundle '{name}' is listed twice");
                manifest.names.Add(name);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("the bundle manifest is malformed: " + e.Message, e);
        }
        return manifest;
    }

    public string[] GetAllAssetBundles() => names.ToArray();

    public string[] GetAllAssetBundlesWithVariant() => names.Where(n => n.Contains('.')).ToArray();

    /// <summary>Every bundle the named one needs, direct and indirect; empty for an unknown name.</summary>
    public string[] GetAllDependencies(string name) =>
        entries.TryGetValue(name, out var e) ? e.Dependencies.ToArray() : [];

    /// <summary>The version hash; the zero hash for an unknown name.</summary>
    public Hash128 GetAssetBundleHash(string name) => entries.TryGetValue(name, out var e) ? e.Hash : default;

    /// <summary>The SHA-256 digest (64 hex digits) of the bundle's file, or null for an unknown name.</summary>
    public string? GetAssetBundleDigest(string name) => entries.TryGetValue(name, out var e) ? e.Sha256 : null;

    public long GetAssetBundleSize(string name) => entries.TryGetValue(name, out var e) ? e.Size : 0;
}
