using System.IO.Compression;
using System.Text.Json;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Bundles;

/// <summary>
/// One bundle file in memory: a zip whose "bundle.json" lists typed assets
/// ({"assets":[{"name","type","file"}]}, types "texture" (PNG), "audio" (WAV/OGG), "json",
/// "template", "text" and "manifest"). Assets are decoded when first loaded.
/// </summary>
public sealed class AssetBundle
{
    public const string ContentsEntry = "bundle.json";

    /// <summary>Largest decoded size of one file inside a bundle, and of all of them.</summary>
    public const long MaxEntryBytes = 64L << 20, MaxTotalBytes = 256L << 20;

    private static readonly HashSet<AssetBundle> loaded = new();

    private readonly Dictionary<string, (string Type, byte[] Bytes)> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> decoded = new(StringComparer.Ordinal);

    static AssetBundle() => Hosting.EngineLoop.RegisterReset(() => UnloadAllAssetBundles(true));

    /// <summary>
    /// Builds an object template from a "template" asset's description (bundle, asset name, JSON text);
    /// the screen loader installs it. Without one, templates load only as text.
    /// </summary>
    public static Func<AssetBundle, string, string, GameObject?>? TemplateBuilder { get; set; }

    private AssetBundle(string name) => this.name = name;

    public string name { get; }

    public bool isUnloaded { get; private set; }

    /// <summary>Bundles loaded and not yet unloaded, process-wide.</summary>
    public static int loadedCount
    {
        get { lock (loaded) return loaded.Count; }
    }

    public static string[] loadedNames
    {
        get { lock (loaded) return loaded.Select(b => b.name).Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>Reads a bundle file; a damaged or inconsistent file raises <see cref="InvalidDataException"/>.</summary>
    public static AssetBundle LoadFromMemory(string name, byte[] data)
    {
        var bundle = new AssetBundle(name);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var contents = zip.GetEntry(ContentsEntry) ?? throw new InvalidDataException($"bundle '{name}' has no {ContentsEntry}");
            long total = 0;
            using var doc = JsonDocument.Parse(Read(contents, ref total));
            foreach (var a in doc.RootElement.GetProperty("assets").EnumerateArray())
            {
                string assetName = a.GetProperty("name").GetString() ?? "";
                string type = a.GetProperty("type").GetString() ?? "";
                string file = a.GetProperty("file").GetString() ?? "";
                if (assetName.Length == 0 || type is not ("texture" or "audio" or "json" or "template" or "text" or "manifest"))
                    throw new InvalidDataException($"bundle '{name}': asset '{assetName}' of type '{type}'");
                var entry = zip.GetEntry(file) ?? throw new InvalidDataException($"bundle '{name}': '{file}' is missing");
                if (!bundle.assets.TryAdd(assetName, (type, Read(entry, ref total))))
                    throw new InvalidDataException($"bundle '{name}': asset '{assetName}' is listed twice");
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"bundle '{name}': {e.Message}", e);
        }
        lock (loaded) loaded.Add(bundle);
        return bundle;
    }

    private static byte[] Read(ZipArchiveEntry entry, ref long total)
    {
        if (entry.Length > MaxEntryBytes || (total += entry.Length) > MaxTotalBytes)
            throw new InvalidDataException($"'{entry.FullName}' is too large");
        using var stream = entry.Open();
        var buffer = new MemoryStream((int)entry.Length);
        stream.CopyTo(buffer);
        if (buffer.Length != entry.Length) throw new InvalidDataException($"'{entry.FullName}' is damaged");
        return buffer.ToArray();
    }

    public bool Contains(string assetName) => assets.ContainsKey(assetName);

    public string[] GetAllAssetNames() => assets.Keys.ToArray();

    /// <summary>
    /// The asset when it exists and is of the type (object for any); null otherwise, and null for an
    /// asset whose file cannot be decoded (logged).
    /// </summary>
    public object? LoadAsset(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (isUnloaded || !assets.TryGetValue(assetName, out var raw)) return null;
        if (raw.Type == "template" && type == typeof(GameObject)) return LoadTemplate(assetName, raw.Bytes);
        if (!decoded.TryGetValue(assetName, out var asset))
        {
            try
            {
                asset = Decode(assetName, raw.Type, raw.Bytes);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"bundle '{name}': asset '{assetName}' cannot be read: {e.Message}");
                return null;
            }
            decoded[assetName] = asset;
        }
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    // Built once per bundle and asset, kept beside the decoded text form under its own key.
    private GameObject? LoadTemplate(string assetName, byte[] bytes)
    {
        string key = "template:" + assetName;
        if (decoded.TryGetValue(key, out var built) && built is GameObject kept && kept) return kept;
        if (TemplateBuilder is null) return null;
        GameObject? template = TemplateBuilder(this, assetName, System.Text.Encoding.UTF8.GetString(bytes));
        if (template is not null) decoded[key] = template;
        return template;
    }

    /// <summary>A loaded bundle of that name, or null.</summary>
    public static AssetBundle? FindLoaded(string bundleName)
    {
        lock (loaded) return loaded.FirstOrDefault(b => b.name == bundleName);
    }

    /// <summary>Loads the asset and finishes on the next frame, as the engine's asynchronous loads do.</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName, Type type)
    {
        var request = new AssetBundleRequest(LoadAsset(assetName, type));
        MainThread.Post(() => request.Complete());
        return request;
    }

    /// <summary>
    /// Frees the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets already taken from
    /// it are forgotten too (holders keep working copies; the bundle hands out nothing more).
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isUnloaded) return;
        isUnloaded = true;
        assets.Clear();
        if (unloadAllLoadedObjects) decoded.Clear();
        lock (loaded) loaded.Remove(this);
    }

    /// <summary>Unloads every bundle (engine reset).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        AssetBundle[] all;
        lock (loaded) all = loaded.ToArray();
        foreach (var b in all) b.Unload(unloadAllObjects);
    }

    private static object Decode(string assetName, string type, byte[] bytes) => type switch
    {
        "texture" => ToTexture(assetName, bytes),
        "audio" => new AudioClip(assetName, bytes, bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' ? "ogg" : "wav"),
        "manifest" => AssetBundleManifest.Parse(bytes),
        _ => new TextAsset(assetName, bytes),
    };

    private static Texture ToTexture(string assetName, byte[] png)
    {
        var image = PngDecoder.Decode(png);
        return new Texture(assetName, image.Width, image.Height, image.Rgba);
    }
}
