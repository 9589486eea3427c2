using BenchmarkDotNet.Attributes;
using Engine.Bundles;
using Engine.Rendering;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;

namespace Veko.Bench.Bundles;

/// <summary>What a cached bundle costs before its first asset is out: digest check, opening the zip, decoding a picture.</summary>
[MemoryDiagnoser]
public class BundleBenchmarks
{
    private byte[] friend = [];
    private byte[] common = [];

    [GlobalSetup]
    public void Setup()
    {
        var shelf = BundleShelf.FromPlaceholders(BundleContent.FromMasters(MasterFixture.Build(DateTimeOffset.UtcNow)));
        friend = shelf.Find("friend_010001001")!.Bytes;
        common = shelf.Find("common")!.Bytes;
    }

    [Benchmark]
    public string DigestCommon() => BundleDigest.Of(common);

    [Benchmark]
    public Texture? OpenFriendAndDecodeDetail()
    {
        var bundle = AssetBundle.LoadFromMemory("friend_010001001", friend);
        var texture = bundle.LoadAsset<Texture>("010001001-detail");
        bundle.Unload(true);
        return texture;
    }
}
