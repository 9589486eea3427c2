/*
 * Opens the bundles the local server builds and checks that they hold the assets the master tables
 * call for. Open finds a bundle's bytes on the shared Shelf and reads them from memory with
 * AssetBundle, so no server has to run. Expected names come from BundleContent or the Voice table,
 * with D padding ids into asset names. Bundles opened this way have to be unloaded by the test
 * that opened them. Other tests cover reading ids from tables, the digests and dependencies in the
 * manifest, and repeatable builds.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using AssetBundles.Manager;
using Engine.Audio;
using Engine.Bundles;
using Engine.Rendering;
using Placeholders;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;
using Bgm = Veko.Audio.BGM;
using Voice = Veko.Audio.Voice;

namespace Veko.Tests.Bundles;

/// <summary>The local server's bundles, read with the client's reader: every master row has its assets.</summary>
public sealed class ServedBundleTests
{
    /// <summary>
    /// Built once for the class and only read by the tests, which saves building all bundles for
    /// each test.
    /// </summary>
    private static readonly BundleShelf Shelf = BundleShelf.FromPlaceholders(BundleContent.FromMasters(MasterFixture.Build(DateTimeOffset.UtcNow)));

    private static AssetBundle Open(string name)
    {
        var served = Shelf.Find(name);
        Assert.True(served is not null, $"no bundle {name}");
        return AssetBundle.LoadFromMemory(name, served!.Bytes);
    }

    /// <summary>
    /// Pads with leading zeros and does not cut longer ids: D(7, 4) gives "0007", and D(7, 9) gives
    /// "000000007".
    /// </summary>
    private static string D(long id, int digits) => id.ToString("D" + digits, CultureInfo.InvariantCulture);

    [Fact]
    public void Friends_toys_areas_and_printers_of_the_master_tables_all_have_their_pictures()
    {
        var content = BundleContent.FromMasters(MasterFixture.Build(DateTimeOffset.UtcNow));
        // Without a friend id the first loop would check nothing and still pass.
        Assert.NotEmpty(content.FriendIds);
        // These three bundles hold pictures for many rows, so they stay open through all loops and
        // are released in the finally block.
        var common = Open("common");
        var titles = Open("titlebg");
        var banners = Open("gacha_banner");
        try
        {
            foreach (var id in content.FriendIds)
            {
                Assert.NotNull(common.LoadAsset<Texture>(D(id, 9) + "-icon"));
                Assert.NotNull(common.LoadAsset<Texture>(D(id, 9) + "-navi"));
                var friend = Open("friend_" + D(id, 9));
                Assert.NotNull(friend.LoadAsset<Texture>(D(id, 9) + "-detail"));
                Assert.NotNull(friend.LoadAsset<Texture>(D(id, 9) + "-detail2"));
                // A friend without motion rows has no entry in the map, so the empty default skips
                // the loop.
                foreach (var kind in content.MotionExIds.GetValueOrDefault(id, []))
                    Assert.NotNull(friend.LoadAsset<Texture>("ex_" + kind + "-pic"));
                Assert.NotNull(friend.LoadAsset<Texture>(D(id, 9) + "-001-r-pic"));
                friend.Unload(true);
            }
            // These ids are checked by number, whatever the friend table holds; 0 becomes
            // "000000000-navi".
            foreach (var id in new long[] { 0, 20001001, 20002001 })
                Assert.NotNull(common.LoadAsset<Texture>(D(id, 9) + "-navi"));
            foreach (var id in content.ToyIds)
            {
                Assert.NotNull(common.LoadAsset<Texture>(D(id, 4) + "-icon"));
                var toy = Open("toy_" + D(id, 4));
                Assert.NotNull(toy.LoadAsset<Texture>(D(id, 4) + "-detail"));
                Assert.Contains("\"SpriteRenderer\"", toy.LoadAsset<TextAsset>(D(id, 4) + "-obj")!.text);
                toy.Unload(true);
            }
            foreach (var id in content.AreaIds)
            {
                Assert.NotNull(common.LoadAsset<Texture>(D(id, 2) + "-view"));
                Assert.NotNull(titles.LoadAsset<Texture>(D(id, 2) + "-titlebg"));
                var area = Open("area_" + D(id, 2));
                Assert.NotNull(area.LoadAsset<TextAsset>("day"));
                Assert.NotNull(area.LoadAsset<TextAsset>("night"));
                area.Unload(true);
            }
            foreach (var id in content.GachaIds)
                Assert.NotNull(banners.LoadAsset<Texture>(D(id, 4)));
        }
        finally
        {
            common.Unload(true);
            titles.Unload(true);
            banners.Unload(true);
        }
    }

    [Fact]
    public void Tables_built_in_code_with_int_and_long_ids_give_their_ids_and_odd_values_are_no_ids()
    {
        // Tables handed to the server from code hold CLR numbers, not parsed JSON numbers.
        var masters = new JsonObject
        {
            ["toys"] = new JsonArray(
                new JsonObject { ["id"] = 7 },
                new JsonObject { ["id"] = 3L },
                new JsonObject { ["id"] = "x" },
                new JsonObject { ["id"] = 2.5 },
                new JsonObject()),
            ["friend_motion_extends"] = new JsonArray(
                new JsonObject { ["friend_id"] = 5, ["id"] = 2, ["friend_motion_kind_id"] = 100 }),
        };
        var content = BundleContent.FromMasters(masters);
        // Of five rows only 7 and 3 count, and they come back sorted as longs. The text "x", the
        // fraction 2.5 and the row without an id are dropped without an error.
        Assert.Equal([3L, 7L], content.ToyIds);
        // The map goes from friend_id 5 to the row's own id 2, not to its kind id 100.
        Assert.Equal([2L], content.MotionExIds[5]);
    }

    [Fact]
    public void The_sounds_bundle_holds_every_bundle_clip_of_the_voice_table_as_a_spoken_line_and_the_bundle_music()
    {
        // Contains compares these arrays by reference, so a pair is left out only when the Voice
        // field holds this very array. Equal clip names in another array would still be expected
        // in the bundle.
        string[][] builtIn = [Voice.Dravo, Voice.Brennow, Voice.GameTitle];
        var lines = typeof(Voice).GetFields().Select(f => f.GetValue(null)).OfType<string[]>().Where(pair => !builtIn.Contains(pair))
            .SelectMany(pair => pair).Concat(["ro3_tutorial_001", "ro1_232", "ro3_211", "ro3_frv_001"]).Distinct().ToList();
        // This name is not among the four added by hand, so it shows that reflection really found
        // the voice table.
        Assert.Contains("ro3_016", lines);
        var sounds = Open("sounds");
        try
        {
            foreach (var (clip, kind) in lines.Select(n => (n, PlaceholderSoundKind.Voice)).Append((Bgm.Story, PlaceholderSoundKind.Music)).Append((Bgm.Attraction, PlaceholderSoundKind.Music)))
            {
                var loaded = sounds.LoadAsset<AudioClip>(clip);
                Assert.True(loaded is { format: "wav" }, clip);
                Assert.Equal(PlaceholderSounds.UsualSeconds(kind), loaded!.length, 0.01);
            }
        }
        finally
        {
            sounds.Unload(true);
        }
    }

    [Fact]
    public void The_hash_list_and_manifest_give_every_file_its_digest_and_dependencies()
    {
        var list = AssetBundleManager.ParseHashList(Shelf.HashList);
        // Both sides are sorted, so only the set of names counts, not the order in the list.
        Assert.Equal(Shelf.Names.Order(), list.Keys.Order());
        foreach (var (name, digest) in list)
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Shelf.Find(name)!.Bytes)), digest);

        var manifestBundle = Open(BundleShelf.ManifestBundleName);
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // The manifest object is loaded before its bundle is unloaded and is still read
        // afterwards.
        manifestBundle.Unload(true);
        Assert.DoesNotContain(BundleShelf.ManifestBundleName, manifest.GetAllAssetBundles());
        Assert.Equal(["common"], manifest.GetAllDependencies("friend_010001001"));
        Assert.Empty(manifest.GetAllDependencies("sounds"));
        Assert.Equal(list["toy_0001"], manifest.GetAssetBundleDigest("toy_0001"));
        // A SHA-256 digest has 64 hex digits and a Hash128 holds 32, so the manifest's hash is the
        // first half of the digest.
        Assert.Equal(Hash128.Parse(list["toy_0001"][..32]), manifest.GetAssetBundleHash("toy_0001"));
    }

    [Fact]
    public void Building_again_gives_the_same_bytes_so_a_restarted_server_keeps_the_client_cache_valid()
    {
        // The masters are built at a later moment than those of Shelf, so a timestamp that found
        // its way into the bytes would change a digest and fail here.
        var again = BundleShelf.FromPlaceholders(BundleContent.FromMasters(MasterFixture.Build(DateTimeOffset.UtcNow)));
        Assert.Equal(Shelf.HashList, again.HashList);
    }
}
