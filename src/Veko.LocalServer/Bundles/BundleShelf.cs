using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// The bundles the server offers, the manifest bundle that lists them (version hash, SHA-256
/// digest, size and dependencies of each) and "hash.txt" (name, tab, SHA-256 digest of every file,
/// the manifest bundle included). Built on first use; tests may replace a bundle's assets, which
/// gives it a new hash and a new manifest.
/// </summary>
public sealed partial class BundleShelf
{
    public const string ManifestBundleName = "bundles";
    public const string HashListName = "hash.txt";

    private readonly object gate = new();
    private readonly Func<IEnumerable<PlaceholderBundles.Spec>> source;
    private Dictionary<string, ServedBundle>? bundles;
    private byte[] hashList = [];

    public BundleShelf(Func<IEnumerable<PlaceholderBundles.Spec>> source) => this.source = source;

    public static BundleShelf FromPlaceholders(BundleContent content) => new(() => PlaceholderBundles.Build(content));

    public static bool IsServableName(string name) => name.Length <= 96 && NamePattern().IsMatch(name);

    public IReadOnlyCollection<string> Names
    {
        get { lock (gate) return Built().Keys.ToList(); }
    }

    public ServedBundle? Find(string name)
    {
        lock (gate) return Built().GetValueOrDefault(name);
    }

    public byte[] HashList
    {
        get { lock (gate) { Built(); return hashList; } }
    }

    /// <summary>Builds everything now (the program does this at start; tests build on first request).</summary>
    public void Warm()
    {
        lock (gate) Built();
    }

    /// <summary>Gives a bundle new contents; its hash, the manifest and the hash list change with it.</summary>
    public void Replace(string name, IReadOnlyList<BundleAsset> assets)
    {
        lock (gate)
        {
            var all = Built();
            var deps = all.TryGetValue(name, out var old) ? old.Dependencies : [];
            all[name] = Serve(name, BundleFileWriter.Write(assets), deps);
            Publish(all);
        }
    }

    private Dictionary<string, ServedBundle> Built()
    {
        if (bundles is not null) return bundles;
        var all = new Dictionary<string, ServedBundle>(StringComparer.Ordinal);
        foreach (var bundle in source())
        {
            if (!IsServableName(bundle.Name)) throw new InvalidOperationException($"bad bundle name '{bundle.Name}'");
            all.Add(bundle.Name, Serve(bundle.Name, BundleFileWriter.Write(bundle.Assets), bundle.Dependencies));
        }
        Publish(all);
        return bundles = all;
    }

    private void Publish(Dictionary<string, ServedBundle> all)
    {
        all.Remove(ManifestBundleName);
        var list = new JsonArray();
        foreach (var b in all.Values.OrderBy(b => b.Name, StringComparer.Ordinal))
            list.Add(new JsonObject
            {
                ["name"] = b.Name,
                ["hash"] = b.Hash128,
                ["sha256"] = b.Sha256,
                ["size"] = b.Bytes.Length,
                ["dependencies"] = new JsonArray(AllDependencies(all, b.Name).Select(d => (JsonNode?)d).ToArray()),
            });
        var manifest = JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["bundles"] = list });
        all[ManifestBundleName] = Serve(ManifestBundleName,
            BundleFileWriter.Write([new BundleAsset("AssetBundleManifest", "manifest", "manifest.json", manifest)]), []);
        var text = new StringBuilder();
        foreach (var b in all.Values.OrderBy(b => b.Name, StringComparer.Ordinal))
            text.Append(b.Name).Append('\t').Append(b.Sha256).Append("\r\n");
        hashList = Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Direct and indirect dependencies, nearest first.</summary>
    private static List<string> AllDependencies(Dictionary<string, ServedBundle> all, string name)
    {
        var found = new List<string>();
        var queue = new Queue<string>(all[name].Dependencies);
        while (queue.Count > 0)
        {
            var d = queue.Dequeue();
            if (d == name || found.Contains(d) || !all.TryGetValue(d, out var dep)) continue;
            found.Add(d);
            foreach (var next in dep.Dependencies) queue.Enqueue(next);
        }
        return found;
    }

    private static ServedBundle Serve(string name, byte[] bytes, IReadOnlyList<string> deps) =>
        new(name, bytes, Convert.ToHexStringLower(SHA256.HashData(bytes)), deps);

    [GeneratedRegex("^[a-z0-9_]+(\\.[a-z0-9_]+)?$")]
    private static partial Regex NamePattern();
}
