/*
 * Builds asset bundles as in-memory zips and checks what the loader hands out and what it refuses.
 * A bundle is a zip whose bundle.json gives each asset's name, type and file. The manifest is a
 * separate JSON document listing bundles with their hashes, digests and dependencies. The headless
 * host supplies the frame in which an asynchronous load finishes.
 */
using Engine.Audio;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Rendering;
using Placeholders;
using static Engine.Tests.Bundles.TestBundles;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleFormatTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A valid bundle whose asset names differ from their entry paths, so a load by name has to go
    /// through bundle.json.
    /// </summary>
    private static byte[] Good() => Zip(
        ("bundle.json", Utf8("""{"assets":[{"name":"pic","type":"texture","file":"a/pic.png"},{"name":"tone","type":"audio","file":"a/t.wav"},{"name":"data","type":"json","file":"a/d.json"}]}""")),
        ("a/pic.png", PlaceholderPictures.CreatePng("toy_1", 16, 8)),
        ("a/t.wav", PlaceholderSounds.CreateWav("tone", 0.5)),
        ("a/d.json", Utf8("""{"x":1}""")));

    [Fact]
    public void Typed_assets_load_as_engine_objects_and_a_wrong_type_gives_none()
    {
        var bundle = AssetBundle.LoadFromMemory("b", Good());
        var pic = bundle.LoadAsset<Texture>("pic");
        Assert.Equal((16, 8), (pic!.Width, pic.Height));
        Assert.Equal(0.5f, bundle.LoadAsset<AudioClip>("tone")!.length, 3);
        Assert.Equal("""{"x":1}""", bundle.LoadAsset<TextAsset>("data")!.text);
        // The asset exists but is a texture; asking for another type gives null, just as a missing
        // name does.
        Assert.Null(bundle.LoadAsset<AudioClip>("pic"));
        Assert.Null(bundle.LoadAsset<Texture>("missing"));

        var request = bundle.LoadAssetAsync("pic", typeof(Texture));
        // The asset was already loaded above, yet the request still completes only with a frame,
        // and then gives the same instance as the direct load.
        Assert.False(request.isDone);
        host.Step();
        Assert.Same(pic, request.asset);

        Assert.Contains("b", AssetBundle.loadedNames);
        bundle.Unload(true);
        Assert.DoesNotContain("b", AssetBundle.loadedNames);
        Assert.Null(bundle.LoadAsset<Texture>("pic"));
    }

    /// <summary>
    /// Each row pairs a reason with broken bytes. The reason doubles as the bundle name, so the
    /// test can also check that a refused load leaves no name registered.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "no contents list", Zip(("a/pic.png", [1, 2, 3])) },
        { "listed file missing", Zip(("bundle.json", Utf8("""{"assets":[{"name":"p","type":"texture","file":"nope"}]}"""))) },
        { "unknown type", Zip(("bundle.json", Utf8("""{"assets":[{"name":"p","type":"script","file":"x"}]}""")), ("x", [1])) },
        { "asset twice", Zip(("bundle.json", Utf8("""{"assets":[{"name":"p","type":"text","file":"x"},{"name":"p","type":"text","file":"x"}]}""")), ("x", [1])) },
        { "contents not JSON", Zip(("bundle.json", Utf8("{assets"))) },
        { "not a zip", [0x50, 0x4B, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_bundle_file_is_refused(string why, byte[] file)
    {
        Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromMemory(why, file));
        Assert.DoesNotContain(why, AssetBundle.loadedNames);
    }

    [Fact]
    public void The_manifest_lists_hashes_digests_and_dependencies_and_refuses_bad_names()
    {
        string sha = new('a', 64);
        // The first entry has no dependencies and the second no size, so both fields may be left
        // out. The digest takes 64 hex digits and the hash 32, which fill 128 bits.
        var manifest = AssetBundleManifest.Parse(Utf8($$"""{"bundles":[{"name":"common","hash":"{{new string('1', 32)}}","sha256":"{{sha}}","size":3},{"name":"friend_1.hd","hash":"{{new string('2', 32)}}","sha256":"{{sha}}","dependencies":["common"]}]}"""));
        Assert.Equal(["common", "friend_1.hd"], manifest.GetAllAssetBundles());
        // The part after the dot makes a variant: "friend_1.hd" is listed here and "common" is
        // not.
        Assert.Equal(["friend_1.hd"], manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal(["common"], manifest.GetAllDependencies("friend_1.hd"));
        Assert.Equal(Hash128.Parse(new string('1', 32)), manifest.GetAssetBundleHash("common"));
        // An unknown bundle gives a default hash but a null digest, so callers must test the two
        // differently.
        Assert.Equal(default, manifest.GetAssetBundleHash("unknown"));
        Assert.Null(manifest.GetAssetBundleDigest("unknown"));

        // Hash and digest are well formed here, so the path step in the name alone causes the
        // refusal. The next case keeps a good name and shortens the digest instead.
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Parse(Utf8($$"""{"bundles":[{"name":"../x","hash":"{{new string('1', 32)}}","sha256":"{{sha}}"}]}""")));
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Parse(Utf8($$"""{"bundles":[{"name":"x","hash":"{{new string('1', 32)}}","sha256":"short"}]}""")));
    }

    /// <summary>
    /// The remote host passes over https but not over http, and not with a user and password in the
    /// address. A local address does not rescue another scheme, as the ftp row shows.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/b", true)]
    [InlineData("http://127.0.0.1:5000/b", true)]
    [InlineData("http://localhost/b", true)]
    [InlineData("http://cdn.example/b", false)]
    [InlineData("https://user:pw@cdn.example/b", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://127.0.0.1/b", false)]
    public void Bundles_come_over_https_or_plain_http_from_this_machine_only(string url, bool allowed) =>
        Assert.Equal(allowed, BundleAddress.IsAllowed(url));
}
