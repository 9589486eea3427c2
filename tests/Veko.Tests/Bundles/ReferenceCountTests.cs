/*
 * Loads and unloads real bundles through AssetBundleManager against a local server and checks how
 * the counts rise and fall. InitializeAsync starts the server world and then its client before
 * each test, and DisposeAsync takes the world down afterwards. The tests compare counts at chosen
 * moments, then end in AssertAllReleased, which requires that only the manifest bundle is left.
 * The manager is used through static members, and the bus collection keeps these tests from
 * running beside others.
 */
using AssetBundles.Manager;
using Engine.Bundles;
using Engine.Rendering;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Faults;
using Veko.Tests.Protocol;

namespace Veko.Tests.Bundles;

/// <summary>Reference counts of real bundles: every load, dependency load and unload order ends at zero.</summary>
[Collection(BusCollection.Name)]
public sealed class ReferenceCountTests : IAsyncLifetime
{
    private const string FriendA = "friend_000000001", FriendB = "friend_000000002";
    private BundleWorld world = null!;

    public async Task InitializeAsync()
    {
        world = await BundleWorld.StartAsync();
        world.StartClient();
        world.SetUp();
    }

    public Task DisposeAsync() => world.DisposeAsync().AsTask();

    private static int Count(string name) => AssetBundleManager.ReferenceCount(name);

    /// <summary>
    /// Settles pending work first, because a download still running could change the lists
    /// afterwards. The manager's list and the engine's own list are both checked, so a bundle the
    /// manager forgot but the engine still holds fails here.
    /// </summary>
    private void AssertAllReleased()
    {
        world.Settle();
        Assert.Equal([BundleShelf.ManifestBundleName], AssetBundleManager.LoadedBundleNames);
        Assert.Equal([BundleShelf.ManifestBundleName], AssetBundle.loadedNames);
        Assert.False(AssetBundleManager.HasDependencyRecord(FriendA));
        Assert.False(AssetBundleManager.HasDependencyRecord(FriendB));
    }

    [Fact]
    public void Loads_of_a_loaded_bundle_add_references_without_downloading_and_unloads_take_them_back()
    {
        world.Load<Texture>(FriendA, "000000001-detail");
        Assert.Equal((1, 1), (Count(FriendA), Count("common")));

        int fetches = BundleDownload.networkFetchCount;
        world.Load<Texture>(FriendA, "000000001-detail");
        world.Load<Texture>(FriendA, "000000001-detail2");
        // Each repeat load adds one to the friend bundle, 1 + 2 = 3, while "common" stays at 1, so
        // three unloads have to follow.
        Assert.Equal((3, 1), (Count(FriendA), Count("common")));
        Assert.Equal(fetches, BundleDownload.networkFetchCount);

        for (int i = 0; i < 3; i++) AssetBundleManager.UnloadAssetBundle(FriendA);
        // Only the first load downloaded and so recorded "common"; the first unload released it.
        AssertAllReleased();
    }

    [Fact]
    public void Requests_while_the_download_is_in_flight_share_one_reference()
    {
        var first = AssetBundleManager.LoadAssetAsync(FriendA, "000000001-detail", typeof(Texture))!;
        var second = AssetBundleManager.LoadAssetAsync(FriendA, "000000001-detail2", typeof(Texture))!;
        world.Host.RunUntil(() => first.IsDone() && second.IsDone(), 60, "both loads");

        Assert.NotNull(first.GetAsset<Texture>());
        Assert.NotNull(second.GetAsset<Texture>());
        // Both requests joined one download, so a single unload takes the count from 1 to 0.
        Assert.Equal(1, Count(FriendA));
        AssetBundleManager.UnloadAssetBundle(FriendA);
        AssertAllReleased();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_bundles_sharing_a_dependency_release_it_in_either_unload_order(bool firstLoadedFirst)
    {
        world.Load<Texture>(FriendA, "000000001-detail");
        world.Load<Texture>(FriendB, "000000002-detail");
        Assert.Equal((1, 1, 2), (Count(FriendA), Count(FriendB), Count("common")));

        AssetBundleManager.UnloadAssetBundle(firstLoadedFirst ? FriendA : FriendB);
        // Falls from 2 to 1 because the other friend bundle still holds it; only the second unload
        // frees it.
        Assert.Equal(1, Count("common"));
        AssetBundleManager.UnloadAssetBundle(firstLoadedFirst ? FriendB : FriendA);
        AssertAllReleased();
    }

    [Fact]
    public void A_bundle_unloaded_while_it_downloads_is_let_go_when_it_arrives()
    {
        var op = AssetBundleManager.LoadAssetAsync(FriendA, "000000001-detail", typeof(Texture));
        // Proves the download is still running; otherwise the unload would meet a loaded bundle
        // and test another case.
        Assert.Contains(FriendA, AssetBundleManager.DownloadingBundleNames);
        AssetBundleManager.UnloadAssetBundle(FriendA);

        AssertAllReleased();
        Assert.NotNull(op);
    }

    [Fact]
    public void Unloading_a_bundle_whose_dependency_still_downloads_releases_its_own_reference_too()
    {
        // The delay runs on the server's clock, so "common" stays in flight until the test
        // advances that clock by the same minute.
        world.Server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromMinutes(1), BundleEndpoints.Folder + "/common"));
        AssetBundleManager.LoadAssetAsync(FriendA, "000000001-detail", typeof(Texture));
        world.Host.RunUntil(() => Count(FriendA) == 1, 60, "the friend bundle");
        Assert.Contains("common", AssetBundleManager.DownloadingBundleNames);

        AssetBundleManager.UnloadAssetBundle(FriendA);
        Assert.Equal(0, Count(FriendA));

        world.ServerClock.Advance(TimeSpan.FromMinutes(1));
        AssertAllReleased();
    }
}
