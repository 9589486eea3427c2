/*
 * Runs the bundle manager against a local server and checks what is fetched, verified, cached and
 * reported. A test calls StartClient for a new run on the same cache folder, then SetUp to
 * re-initialize and install the manifest, then Load, which runs frames until the operation is
 * done. What came from the network is told from what came from the cache by the change in
 * BundleDownload.networkFetchCount. Faults are armed on the server, and where a fault is armed
 * relative to SetUp decides which download it can hit.
 */
using AssetBundles.Manager;
using Engine.Audio;
using Engine.Bundles;
using Engine.Rendering;
using Placeholders;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Faults;
using Veko.Tests.Protocol;

namespace Veko.Tests.Bundles;

/// <summary>Bundles from the local server: download, verification, the disk cache across runs, failures.</summary>
[Collection(BusCollection.Name)]
public sealed class BundleDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// This bundle depends on "common", so loading it from a cold cache costs two downloads besides
    /// the manifest.
    /// </summary>
    private const string Friend = "friend_000000001";
    private BundleWorld world = null!;

    public async Task InitializeAsync()
    {
        world = await BundleWorld.StartAsync();
        // With no sender set, reports stay in Unsent, where the tests read them. The list is
        // static, so it is emptied before and after each test.
        ClientReportHook.Sender = null;
        ClientReportHook.ClearUnsent();
    }

    public async Task DisposeAsync()
    {
        ClientReportHook.ClearUnsent();
        await world.DisposeAsync();
    }

    [Fact]
    public void A_cold_start_downloads_verifies_and_caches_and_the_next_start_loads_from_the_cache()
    {
        world.StartClient();
        // The counter is static and keeps growing, so tests compare it with a value taken
        // beforehand instead of with zero.
        int before = BundleDownload.networkFetchCount;
        world.SetUp();
        var detail = world.Load<Texture>(Friend, "000000001-detail");
        var icon = world.Load<Texture>("common", "000000001-icon");
        var music = world.Load<AudioClip>("sounds", "bgm02");

        Assert.Equal((256, 256), (detail!.Width, detail.Height));
        // A friend nobody described is drawn as a bear in its own coat (its body's middle).
        var coat = Placeholders.FriendLook.Of(1, "").Coat;
        Assert.Equal(new Color32(coat.R, coat.G, coat.B, 255), new PngImage(256, 256, detail.Rgba!).GetPixel(128, 184));
        Assert.Equal(128, icon!.Width);
        Assert.Equal(PlaceholderSounds.UsualSeconds(PlaceholderSoundKind.Music), music!.length, 0.01);
        // The manifest, the friend, its dependency "common" and the sounds.
        Assert.Equal(4, BundleDownload.networkFetchCount - before);
        var manifest = AssetBundleManager.AssetBundleManifestObject!;
        Assert.True(BundleCache.IsVersionCached(Friend, manifest.GetAssetBundleHash(Friend)));
        Assert.True(BundleCache.IsVersionCached("common", manifest.GetAssetBundleHash("common")));
        // File names in the cache do not show the bundle's name, so the presence of a bundle has
        // to be asked through BundleCache with its hash.
        Assert.DoesNotContain(Directory.EnumerateFiles(world.CacheDirectory), f => Path.GetFileName(f).Contains("friend"));
        // The stored hash list covers every bundle name the server offers, including those not
        // downloaded here.
        Assert.Equal(DataCacheHashList(), world.Server.Bundles.Names.ToDictionary(n => n, n => world.Server.Bundles.Find(n)!.Sha256));

        // The new run starts with fresh engine state but the same folder, so whatever skips the
        // network now must come from disk.
        world.StartClient();
        before = BundleDownload.networkFetchCount;
        world.SetUp();
        Assert.NotNull(world.Load<Texture>(Friend, "000000001-detail2"));
        Assert.Equal(1, BundleDownload.networkFetchCount - before); // the manifest only
    }

    [Fact]
    public void A_bundle_whose_hash_changed_is_downloaded_again_and_the_new_contents_are_used()
    {
        world.StartClient();
        world.SetUp();
        Assert.Equal(256, world.Load<Texture>(Friend, "000000001-detail")!.Width);
        var oldHash = AssetBundleManager.AssetBundleManifestObject!.GetAssetBundleHash(Friend);

        // The replacement image is 64 wide instead of 256, so the width tells whether old or new
        // contents were loaded.
        world.Server.Bundles.Replace(Friend,
            [new BundleAsset("000000001-detail", "texture", "d.png", PlaceholderArt.CreatePng("friend_new", 64, 64))]);
        // A new run makes the client fetch the manifest again, and that is how it learns the new
        // hash.
        world.StartClient();
        int before = BundleDownload.networkFetchCount;
        world.SetUp();
        var detail = world.Load<Texture>(Friend, "000000001-detail");

        Assert.Equal(64, detail!.Width);
        Assert.Equal(2, BundleDownload.networkFetchCount - before); // manifest and the changed bundle; "common" from the cache
        Assert.NotEqual(oldHash, AssetBundleManager.AssetBundleManifestObject!.GetAssetBundleHash(Friend));
        // Storing the new version also removes the old one from the cache.
        Assert.False(BundleCache.IsVersionCached(Friend, oldHash));
    }

    /// <summary>
    /// The second value is text that must appear in the error. A shortened body is caught by the
    /// digest check just like altered bytes, while a failed status is reported by its status line.
    /// </summary>
    public static TheoryData<string, string> DamagedDownloads => new()
    {
        { "corrupt", "digest mismatch" },
        { "truncated", "digest mismatch" },
        { "status", "HTTP/1.1 503" },
    };

    [Theory]
    [MemberData(nameof(DamagedDownloads))]
    public void A_damaged_download_is_refused_reported_and_never_loaded_or_cached(string damage, string reason)
    {
        const string toy = "toy_0001";
        world.StartClient();
        world.SetUp();
        string endpoint = BundleEndpoints.Folder + "/" + toy;
        // Arming after SetUp, and for the toy's address, lets the manifest through. The fault is
        // used up by one request, so the later load of the same bundle succeeds.
        world.Server.Faults.Arm(damage switch
        {
            "corrupt" => ServerFault.Corrupt(endpoint),
            "truncated" => ServerFault.Truncated(endpoint),
            _ => ServerFault.HttpStatus(503, endpoint),
        });
        var errors = new List<string>();
        void OnLog(string message, string stack, Engine.LogType type)
        {
            if (type == Engine.LogType.Error) errors.Add(message);
        }
        Engine.Log.MessageReceived += OnLog;
        var op = AssetBundleManager.LoadAssetAsync(toy, "0001-detail", typeof(Texture))!;
        try
        {
            world.Host.RunUntil(op.IsDone, 10, "failed load");
            // Settle waits until no bundle is listed as downloading, so the error text, reference
            // count and cache below have reached their final state.
            world.Settle();
        }
        finally
        {
            Engine.Log.MessageReceived -= OnLog;
        }

        Assert.True(op.IsError());
        Assert.Null(op.GetAsset<Texture>());
        string message = AssetBundleManager.DownloadingErrors[toy];
        // Domain already ends in a slash, so the path follows it directly; the 1 is the version
        // that SetUp passes.
        Assert.StartsWith($"Failed downloading bundle {toy} from {world.Domain}assetbundles/1/{toy}: ", message);
        Assert.Contains(reason, message);
        Assert.Contains(message, errors);
        Assert.DoesNotContain(toy, AssetBundle.loadedNames);
        Assert.Equal(0, AssetBundleManager.ReferenceCount(toy));
        Assert.False(BundleCache.IsVersionCached(toy, AssetBundleManager.AssetBundleManifestObject!.GetAssetBundleHash(toy)));
        // No partial file may remain after a refused download, whether it was altered, shortened
        // or answered with an error.
        Assert.Empty(Directory.EnumerateFiles(world.CacheDirectory, "*.part"));

        // The next re-initialization reports the failure once and forgets it; the bundle then loads.
        world.SetUp();
        var report = Assert.Single(ClientReportHook.Unsent);
        Assert.Equal(" " + AssetBundleManager.DownloadErrorTitle, report["title"]);
        Assert.Equal($"{toy}: {message}", report["message"]);
        Assert.Empty(AssetBundleManager.DownloadingErrors);
        Assert.NotNull(world.Load<Texture>(toy, "0001-detail"));
    }

    [Fact]
    public void A_damaged_manifest_is_refused_and_nothing_can_be_loaded()
    {
        world.StartClient();
        // The fault is armed before SetUp here, because the manifest is fetched during that call.
        world.Server.Faults.Arm(ServerFault.Corrupt(BundleEndpoints.Folder + "/" + BundleShelf.ManifestBundleName));
        // SetUp still returns, since an operation that failed also counts as done; the caller has
        // to look at IsError.
        var manifest = world.SetUp();

        Assert.True(manifest.IsError());
        Assert.Null(AssetBundleManager.AssetBundleManifestObject);
        // After a failed manifest a load returns null, just as when none was ever installed.
        Assert.Null(AssetBundleManager.LoadAssetAsync(Friend, "000000001-detail", typeof(Texture)));
        Assert.Contains("digest mismatch", AssetBundleManager.DownloadingErrors[BundleShelf.ManifestBundleName]);
    }

    [Fact]
    public void A_bundle_unused_for_longer_than_the_expiry_is_downloaded_again()
    {
        world.StartClient();
        world.SetUp();
        world.Load<Texture>(Friend, "000000001-detail");

        // The cache reads its time from CacheNow, so age can be simulated. This step stays 60
        // seconds inside the expiry, and the load after it renews the last use.
        world.CacheNow += TimeSpan.FromSeconds(Config.Cache.kExpirationSeconds - 60);
        world.StartClient();
        int before = BundleDownload.networkFetchCount;
        world.SetUp();
        world.Load<Texture>(Friend, "000000001-detail");
        Assert.Equal(1, BundleDownload.networkFetchCount - before); // still fresh: its last use was renewed

        // Expiry counts from that renewed use, so the gap is now the full expiry plus 60 seconds
        // and both bundles have to be fetched again.
        world.CacheNow += TimeSpan.FromSeconds(Config.Cache.kExpirationSeconds + 60);
        world.StartClient();
        before = BundleDownload.networkFetchCount;
        world.SetUp();
        world.Load<Texture>(Friend, "000000001-detail");
        Assert.Equal(3, BundleDownload.networkFetchCount - before); // manifest, friend and "common" again
    }

    [Fact]
    public void The_cache_keeps_to_its_size_limit_dropping_the_least_recently_used()
    {
        var sizes = world.Server.Bundles.Names.ToDictionary(n => n, n => world.Server.Bundles.Find(n)!.Bytes.Length);
        // The limit is one byte less than the three bundles need together, so storing the third
        // must push one out. It is set before StartClient because that call copies it into
        // BundleCache.
        world.MaxCacheBytes = sizes["common"] + sizes[Friend] + sizes["toy_0001"] - 1;
        world.StartClient();
        world.SetUp();
        world.Load<Texture>("common", "000000001-icon");
        // Moving the clock between loads gives each bundle a distinct last use, so which one is
        // oldest is not left to chance. The friend depends on "common", yet "common" is still
        // expected to count as the oldest and be dropped.
        world.CacheNow += TimeSpan.FromMinutes(1);
        world.Load<Texture>(Friend, "000000001-detail");
        world.CacheNow += TimeSpan.FromMinutes(1);
        world.Load<Texture>("toy_0001", "0001-detail");

        Assert.InRange(BundleCache.spaceOccupied, 1, world.MaxCacheBytes);
        var manifest = AssetBundleManager.AssetBundleManifestObject!;
        Assert.False(BundleCache.IsVersionCached("common", manifest.GetAssetBundleHash("common")));
        Assert.True(BundleCache.IsVersionCached("toy_0001", manifest.GetAssetBundleHash("toy_0001")));
        Assert.True(BundleCache.IsVersionCached(Friend, manifest.GetAssetBundleHash(Friend)));
    }

    [Fact]
    public void A_requested_cache_clear_empties_the_cache_at_the_next_re_initialization()
    {
        world.StartClient();
        world.SetUp();
        world.Load<Texture>(Friend, "000000001-detail");
        // The two entries are the friend and "common"; the manifest is downloaded at each start
        // and does not count.
        Assert.Equal(2, BundleCache.count);

        world.StartClient();
        // This call only marks the request. The clearing happens during SetUp, which also resets
        // the mark so that a later start keeps its cache.
        AssetBundleManager.SetCacheClearExecuted();
        world.SetUp();

        Assert.False(AssetBundleManager.isCacheClearExecuted);
        Assert.Equal(0, BundleCache.count);
        // Taken after SetUp, so the manifest is left out and the expected 2 are the friend and
        // "common".
        int before = BundleDownload.networkFetchCount;
        world.Load<Texture>(Friend, "000000001-detail");
        Assert.Equal(2, BundleDownload.networkFetchCount - before);
    }

    [Fact]
    public void A_bundle_failing_twice_before_the_next_re_initialization_is_reported_once_with_the_latest_message()
    {
        world.StartClient();
        world.SetUp();
        string endpoint = BundleEndpoints.Folder + "/toy_0002";
        // Faults for one address are used in the order they were armed, so the first load gets 500
        // and the second 404.
        world.Server.Faults.Arm(ServerFault.HttpStatus(500, endpoint));
        world.Server.Faults.Arm(ServerFault.HttpStatus(404, endpoint));
        for (int i = 0; i < 2; i++)
        {
            var op = AssetBundleManager.LoadAssetAsync("toy_0002", "0002-detail", typeof(Texture))!;
            world.Host.RunUntil(op.IsDone, 10, "failed load");
            // The first failure must be fully taken in before the loop repeats, so that the second
            // load makes a request of its own and meets the second fault.
            world.Settle();
        }

        world.SetUp();
        var report = Assert.Single(ClientReportHook.Unsent);
        string message = (string)report["message"]!;
        // A report has one line per failed bundle. A single line ending in 404 shows that the
        // second failure replaced the first instead of being added to it.
        Assert.Single(message.Split('\n'));
        Assert.EndsWith("HTTP/1.1 404", message);
    }

    /// <summary>
    /// A missing stored list becomes an empty one, so the comparison fails with a readable
    /// difference.
    /// </summary>
    private static Dictionary<string, string> DataCacheHashList() =>
        Veko.Service.API.DataCache.GetAssetBundleHashs() ?? new();
}
