using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brennow;
using Engine;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Rendering;
using Engine.ScreenDescriptions;
using Veko.LocalServer.Bundles;
using Veko.Main;

namespace Veko.Bench.Park;

/// <summary>
/// One park frame (update and draw list) over the served area picture: its four layers with
/// parallax and drifting clouds, a toy on each of three rests and 50 friends on the ground, while
/// the camera pans so the clamp and the layers work every frame.
/// </summary>
[MemoryDiagnoser]
public class ParkFrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(0, 50)]
    public int Friends { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Log.OutputEnabled = false;
        var loader = ScreenLoader.Install(Veko.UI.GameComponentTypes.Create(), typeof(MainSceneController).Assembly);
        long[] rests = [1, 2, 3];
        var area = AssetBundle.LoadFromMemory("area_01", BundleFileWriter.Write(AreaBundleAssets.Area(1, rests).ToList()));
        var friends = AssetBundle.LoadFromMemory("friend_000000001", BundleFileWriter.Write(
            [new BundleAsset("000000001-001-r", "texture", "f.png", Placeholders.PlaceholderPictures.CreatePng("friend_000000001_001_r"))]));

        var cameraObj = new GameObject("Area Camera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.orthographicSize = AreaBundleAssets.ViewHeight * 0.27f;
        var adjust = cameraObj.AddComponent<AdjustCameraPosition>();
        adjust.viewArea = new RectF(-AreaBundleAssets.ViewWidth / 2f, -AreaBundleAssets.ViewHeight / 2f, AreaBundleAssets.ViewWidth, AreaBundleAssets.ViewHeight);
        ComponentCache.Set(AreaBackgroundFactory.CameraKey, camera);
        cameraObj.AddComponent<Pan>();

        var template = area.LoadAsset<GameObject>("day")!;
        var park = Engine.Object.Instantiate(template);
        park.name = AreaBackgroundFactory.AreaObjectName;
        foreach (var layer in new[] { "Sky", "Hills", "Front" })
            park.transform.Find("View/" + layer)!.gameObject.AddComponent<AreaLayerScrollX>().Initialize(layer == "Front" ? 0 : 1);
        foreach (var cloud in new[] { "Cloud1", "Cloud2" })
            park.transform.Find("View/Sky/" + cloud)!.gameObject.AddComponent<ObjectScrollX>().Initialize(-3, 0, 0);
        Tellun.Publisher.Publish(ObjectScrollX.MoveTopic);

        foreach (long rest in rests)
        {
            var toyBundle = AssetBundle.LoadFromMemory("toy_000" + rest, BundleFileWriter.Write(
                [AreaBundleAssets.ToyObject(rest, [1, 2]), new BundleAsset($"000{rest}-sprite", "texture", "t.png", Placeholders.PlaceholderPictures.CreatePng("toy_000" + rest))]));
            var toy = Engine.Object.Instantiate(toyBundle.LoadAsset<GameObject>($"000{rest}-obj")!, park.transform.Find("Toys/" + rest));
            toy.transform.localScale = AreaToyFactory.ToyScale;
        }

        var face = friends.LoadAsset<Texture>("000000001-001-r");
        for (int i = 0; i < Friends; i++)
        {
            var friend = new GameObject("Friend" + i);
            friend.transform.position = new Vector3(-1100 + i * 44, -500 - (i % 3) * 60, 0);
            var sprite = friend.AddComponent<SpriteRenderer>();
            sprite.texture = face;
            sprite.size = new Vector2(120, 120);
            sprite.sortingOrder = 42;
        }
        _ = loader;
        host.Step(3);
        // At least the layers in view (what lies outside the camera's view is left out of the list).
        if (host.DrawList.Count < 4) throw new InvalidOperationException($"the park draws {host.DrawList.Count} items");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Log.OutputEnabled = true;
    }

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return host.DrawList.Count;
    }

    /// <summary>Swings the camera across the area so it is clamped and the layers follow every frame.</summary>
    private sealed class Pan : Behaviour
    {
        private float phase;

        protected override void Update()
        {
            phase += Time.deltaTime;
            transform.position = new Vector3(MathF.Sin(phase) * 1400, -200 + MathF.Cos(phase) * 100, 0);
        }
    }
}
