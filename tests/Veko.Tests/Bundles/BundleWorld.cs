using System.Collections;
using AssetBundles.Manager;
using Engine;
using Engine.Bundles;
using Engine.Hosting;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Veko.Tests.Protocol;

namespace Veko.Tests.Bundles;

/// <summary>
/// The local server with a few placeholder bundles and a client that can be started again and
/// again on the same disk cache (each start is a fresh headless host, as a new run of the game).
/// </summary>
internal sealed class BundleWorld : IAsyncDisposable
{
    public readonly VirtualClock ServerClock = new(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));
    public readonly string CacheDirectory = TestDataFolder.NewFolder("bundle-cache");
    public DateTimeOffset CacheNow = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);
    public long MaxCacheBytes = BundleCache.DefaultMaximumSpace;
    public LocalGameServer Server = null!;
    public HeadlessHost Host = null!;

    public static async Task<BundleWorld> StartAsync()
    {
        var world = new BundleWorld();
        world.Server = await TestServer.StartAsync(time: world.ServerClock, bundles: BundleContent.Small);
        return world;
    }

    public string Domain => Server.BaseAddress.ToString();

    /// <summary>A new run of the client: fresh engine state, the same cache folder.</summary>
    public void StartClient()
    {
        Host?.Dispose();
        Host = new HeadlessHost(clock: ServerClock);
        BundleCache.directory = CacheDirectory;
        BundleCache.Clock = () => CacheNow;
        BundleCache.maximumAvailableDiskSpace = MaxCacheBytes;
        BundleCache.expirationDelay = Config.Cache.kExpirationSeconds;
    }

    /// <summary>What the initial loading does: re-initialize, then install the manifest.</summary>
    public AssetBundleLoadManifestOperation SetUp()
    {
        Run(AssetBundleManager.InitializeLoadedAssetBundle(Domain, "1"));
        var manifest = AssetBundleManager.Initialize(Domain, "1");
        Host.RunUntil(manifest.IsDone, 60, "manifest");
        return manifest;
    }

    public void Run(IEnumerator routine)
    {
        var handle = RoutineRunner.Create().StartRoutine(routine);
        Host.RunUntil(() => handle.IsDone, 60, "routine");
    }

    public T? Load<T>(string bundle, string asset) where T : class
    {
        var op = AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(T));
        Assert.NotNull(op);
        Host.RunUntil(op!.IsDone, 60, bundle + "/" + asset);
        return op.GetAsset<T>();
    }

    /// <summary>
    /// Lets downloads in flight arrive (or fail) and the manager take them in. On a busy machine a download may
    /// take many game minutes of frames to arrive; the limit is there only to end a download that never does.
    /// </summary>
    public void Settle() => Host.RunUntil(() => AssetBundleManager.DownloadingBundleNames.Count == 0, 3600, "downloads");

    public async ValueTask DisposeAsync()
    {
        Host?.Dispose();
        await Server.DisposeAsync();
        if (Directory.Exists(CacheDirectory)) Directory.Delete(CacheDirectory, recursive: true);
    }
}
