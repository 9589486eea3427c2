/*
 * Exercises the on-disk bundle cache in a fresh temporary folder with a clock the tests move by
 * hand. Put writes a download file and hands it to Store; TryRead gives the bytes back when name,
 * hash and digest fit. BundleCache is static, so the constructor sets its folder and clock before
 * a test body runs. Assigning the directory again makes the cache reload its index, which stands
 * in for a restart.
 */
using Engine.Bundles;
using Engine.Hosting;

namespace Engine.Tests.Bundles;

public sealed class BundleCacheTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "veko-cache-test-" + Guid.NewGuid().ToString("N"));
    private DateTimeOffset now = DateTimeOffset.FromUnixTimeSeconds(1_000_000);

    public BundleCacheTests()
    {
        BundleCache.directory = dir;
        // The lambda reads the field at each call, so adding to now moves the cache's clock at
        // once.
        BundleCache.Clock = () => now;
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private static readonly Hash128 V1 = new(1, 1), V2 = new(2, 2);

    /// <summary>
    /// Returns the digest with the data because TryRead asks for it again.
    /// </summary>
    private static (byte[] Data, string Digest) Put(string name, Hash128 hash, int size)
    {
        var data = new byte[size];
        Random.Shared.NextBytes(data);
        string digest = BundleDigest.Of(data);
        string file = BundleCache.NewDownloadFile();
        File.WriteAllBytes(file, data);
        BundleCache.Store(name, hash, digest, file, size);
        return (data, digest);
    }

    [Fact]
    public void Entries_are_keyed_by_name_and_hash_named_by_digest_and_survive_a_restart()
    {
        var (data, digest) = Put("area_01", V1, 100);
        Assert.Equal(data, BundleCache.TryRead("area_01", V1, digest));
        Assert.Null(BundleCache.TryRead("area_01", V2, digest));
        Assert.DoesNotContain(Directory.EnumerateFiles(dir), f => f.Contains("area_01"));

        BundleCache.directory = dir; // read again from disk
        Assert.Equal(data, BundleCache.TryRead("area_01", V1, digest));

        // A second version of the same name replaces the first: one entry of 50 bytes remains, not
        // two with 150.
        var (_, newer) = Put("area_01", V2, 50);
        Assert.Equal(1, BundleCache.count);
        Assert.Equal(50, BundleCache.spaceOccupied);
        Assert.NotNull(BundleCache.TryRead("area_01", V2, newer));
    }

    [Fact]
    public void A_file_changed_on_disk_is_dropped_instead_of_used()
    {
        var (_, digest) = Put("sounds", V1, 64);
        string file = Directory.EnumerateFiles(dir, "*.bundle").Single();
        var bytes = File.ReadAllBytes(file);
        // Flipping one bit keeps the length at 64 bytes, so only the digest can show the change.
        bytes[10] ^= 1;
        File.WriteAllBytes(file, bytes);

        Assert.Null(BundleCache.TryRead("sounds", V1, digest));
        Assert.False(File.Exists(file));
        Assert.Equal(0, BundleCache.count);
    }

    [Fact]
    public void Age_and_size_limits_drop_expired_then_least_recently_used_entries()
    {
        BundleCache.expirationDelay = 1000;
        BundleCache.maximumAvailableDiskSpace = 250;
        var a = Put("a", V1, 100);
        now += TimeSpan.FromSeconds(10);
        Put("b", V1, 100);
        now += TimeSpan.FromSeconds(10);
        Assert.NotNull(BundleCache.TryRead("a", V1, a.Digest)); // "a" is now the more recently used
        now += TimeSpan.FromSeconds(10);
        // At 30 s a third entry would bring the total to 300 bytes, over the limit of 250. "b" was
        // last used at 10 s and "a" at 20 s, so "b" goes and 200 bytes stay.
        Put("c", V1, 100);
        Assert.False(BundleCache.IsVersionCached("b", V1));
        Assert.True(BundleCache.IsVersionCached("a", V1));
        Assert.Equal(200, BundleCache.spaceOccupied);

        // The clock now reads 1031 s. "c" was stored 1001 s ago, so it has expired along with "a",
        // and the count can fall to 0.
        now += TimeSpan.FromSeconds(1001);
        Assert.Null(BundleCache.TryRead("a", V1, a.Digest));
        Put("d", V1, 300); // larger than the whole cache: not kept
        Assert.Equal(0, BundleCache.count);
        Assert.Empty(Directory.EnumerateFiles(dir, "*.bundle"));
    }

    [Fact]
    public void A_damaged_index_and_leftover_files_give_a_clean_cache()
    {
        Put("a", V1, 10);
        File.WriteAllText(Path.Combine(dir, BundleCache.IndexFile), "{damaged");
        File.WriteAllText(Path.Combine(dir, "download-x.part"), "half");
        // With an unreadable index the stored bundle cannot be matched to an entry, so reloading
        // removes it together with the unfinished download.
        BundleCache.directory = dir;
        Assert.Equal(0, BundleCache.count);
        Assert.Empty(Directory.EnumerateFiles(dir, "*.bundle"));
        Assert.Empty(Directory.EnumerateFiles(dir, "*.part"));
    }
}
