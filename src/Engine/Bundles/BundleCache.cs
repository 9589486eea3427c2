using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Hosting;

namespace Engine.Bundles;

/// <summary>
/// The disk cache of downloaded bundles, keyed by bundle name and version hash: one version per
/// name, its file named by a digest of name and hash (so no outside text becomes a path). An entry
/// unused for <see cref="expirationDelay"/> seconds is dropped, and the least recently used ones go
/// while the cache holds more than <see cref="maximumAvailableDiskSpace"/> bytes. Every read is
/// checked against the bundle's SHA-256 digest; a file that fails is dropped. Safe from any thread.
/// </summary>
public static class BundleCache
{
    public const string IndexFile = "index.json";
    public const long DefaultMaximumSpace = 4L << 30;
    public const int DefaultExpirationSeconds = 150 * 24 * 3600;

    private static readonly object gate = new();
    private static string? configuredDirectory;
    private static Dictionary<string, CacheEntry>? index;
    private static long maximumSpace = DefaultMaximumSpace;
    private static int expirationSeconds = DefaultExpirationSeconds;
    private static Func<DateTimeOffset> clock = () => GameClock.UtcNow;

    private sealed record CacheEntry(string Name, string Hash, string Digest, string File, long Size, long LastUsed);

    static BundleCache() => EngineLoop.RegisterReset(Reset);

    /// <summary>The cache folder; by default "bundle-cache" beside the settings file.</summary>
    public static string directory
    {
        get { lock (gate) return configuredDirectory ?? Path.Combine(Path.GetDirectoryName(SettingsStore.FilePath) ?? ".", "bundle-cache"); }
        set { lock (gate) { configuredDirectory = value; index = null; } }
    }

    public static long maximumAvailableDiskSpace
    {
        get { lock (gate) return maximumSpace; }
        set { lock (gate) maximumSpace = Math.Max(0, value); }
    }

    /// <summary>Seconds after its last use until an entry expires.</summary>
    public static int expirationDelay
    {
        get { lock (gate) return expirationSeconds; }
        set { lock (gate) expirationSeconds = Math.Max(0, value); }
    }

    /// <summary>The clock used for ages (tests set a manual one).</summary>
    public static Func<DateTimeOffset> Clock
    {
        get { lock (gate) return clock; }
        set { lock (gate) clock = value ?? (() => GameClock.UtcNow); }
    }

    public static long spaceOccupied
    {
        get { lock (gate) return Index().Values.Sum(e => e.Size); }
    }

    public static int count
    {
        get { lock (gate) return Index().Count; }
    }

    public static bool IsVersionCached(string name, Hash128 hash)
    {
        lock (gate)
            return Index().TryGetValue(name, out var e) && e.Hash == hash.ToString() && !Expired(e);
    }

    /// <summary>The cached file of this name and hash when it is there, unexpired and matches the digest; else null.</summary>
    public static byte[]? TryRead(string name, Hash128 hash, string digest)
    {
        lock (gate)
        {
            var entries = Index();
            if (!entries.TryGetValue(name, out var e) || e.Hash != hash.ToString()) return null;
            byte[]? data = null;
            try
            {
                if (!Expired(e) && e.Digest == digest) data = File.ReadAllBytes(Path.Combine(directory, e.File));
            }
            catch (IOException)
            {
            }
            if (data is null || !BundleDigest.Matches(digest, BundleDigest.Of(data)))
            {
                Drop(entries, e);
                SaveIndex(entries);
                return null;
            }
            entries[name] = e with { LastUsed = Now() };
            SaveIndex(entries);
            return data;
        }
    }

    /// <summary>
    /// Moves a verified download into the cache as the version of that name, then applies the age
    /// and size limits. A file larger than the whole cache is not kept.
    /// </summary>
    public static void Store(string name, Hash128 hash, string digest, string downloadedFile, long size)
    {
        BundleName.Check(name);
        lock (gate)
        {
            var entries = Index();
            if (entries.TryGetValue(name, out var old)) Drop(entries, old);
            var entry = new CacheEntry(name, hash.ToString(), digest, FileNameOf(name, hash), size, Now());
            File.Move(downloadedFile, Path.Combine(directory, entry.File), overwrite: true);
            entries[name] = entry;
            foreach (var e in entries.Values.Where(Expired).ToList()) Drop(entries, e);
            while (entries.Count > 0 && entries.Values.Sum(e => e.Size) > maximumSpace)
                Drop(entries, entries.Values.MinBy(e => e.LastUsed)!);
            SaveIndex(entries);
        }
    }

    /// <summary>A temporary file in the cache folder for a download in progress (moved in by <see cref="Store"/>).</summary>
    public static string NewDownloadFile()
    {
        lock (gate)
        {
            Index();
            return Path.Combine(directory, "download-" + Guid.NewGuid().ToString("N") + ".part");
        }
    }

    public static void Remove(string name)
    {
        lock (gate)
        {
            var entries = Index();
            if (entries.TryGetValue(name, out var e))
            {
                Drop(entries, e);
                SaveIndex(entries);
            }
        }
    }

    /// <summary>Deletes every cached bundle.</summary>
    public static bool ClearCache()
    {
        lock (gate)
        {
            var entries = Index();
            foreach (var e in entries.Values.ToList()) Drop(entries, e);
            SaveIndex(entries);
            return true;
        }
    }

    private static string FileNameOf(string name, Hash128 hash) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name + "\n" + hash))) + ".bundle";

    private static long Now() => Clock().ToUnixTimeSeconds();

    private static bool Expired(CacheEntry e) => Now() - e.LastUsed > expirationSeconds;

    private static void Drop(Dictionary<string, CacheEntry> entries, CacheEntry e)
    {
        entries.Remove(e.Name);
        try { File.Delete(Path.Combine(directory, e.File)); }
        catch (IOException) { }
    }

    private static Dictionary<string, CacheEntry> Index()
    {
        if (index is not null) return index;
        string dir = directory;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var entries = new Dictionary<string, CacheEntry>(StringComparer.Ordinal);
        string path = Path.Combine(dir, IndexFile);
        try
        {
            if (File.Exists(path))
                foreach (var e in JsonSerializer.Deserialize<List<CacheEntry>>(File.ReadAllBytes(path)) ?? [])
                    if (BundleName.IsValid(e.Name) && e.File == FileNameOf(e.Name, Hash128.Parse(e.Hash)))
                        entries[e.Name] = e;
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or NotSupportedException)
        {
            Log.Warning($"bundle cache index unreadable, starting empty: {e.Message}");
            entries.Clear();
        }
        // Files the index does not know (an interrupted download, a damaged index) are removed.
        foreach (string file in Directory.EnumerateFiles(dir))
        {
            string fileName = Path.GetFileName(file);
            if (fileName != IndexFile && !entries.Values.Any(e => e.File == fileName))
                try { File.Delete(file); } catch (IOException) { }
        }
        index = entries;
        return entries;
    }

    private static void SaveIndex(Dictionary<string, CacheEntry> entries)
    {
        string path = Path.Combine(directory, IndexFile);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            JsonSerializer.Serialize(stream, entries.Values.ToList());
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void Reset()
    {
        lock (gate)
        {
            configuredDirectory = null;
            index = null;
            maximumSpace = DefaultMaximumSpace;
            expirationSeconds = DefaultExpirationSeconds;
            clock = () => GameClock.UtcNow;
        }
    }
}
