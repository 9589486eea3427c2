using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Veko.Bench;

/// <summary>
/// One headless frame, and the draw-list build alone, with objects each updating and drawing a sprite
/// on a grid that grows upwards past the camera's view (about 2,100 in view at most), so the cost per
/// object shows whether the frame scales linearly and whether off-screen sprites are cheap.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(0, 200, 2000, 20000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Log.OutputEnabled = false;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 6.67f;
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Friend");
            go.transform.position = new Vector3((i % 50) * 0.2f - 5f, (i / 50) * 0.3f - 6f, 0);
            go.AddComponent<Wanderer>().Phase = i * 0.01f;
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.sortingOrder = i % 7;
            sprite.size = new Vector2(0.5f, 0.5f);
        }
        host.Step(2); // Start calls done, buffers grown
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

    [Benchmark]
    public int BuildDrawList()
    {
        DrawListBuilder.Build(host.DrawList);
        return host.DrawList.Count;
    }

    private sealed class Columns : BenchmarkDotNet.Configs.ManualConfig
    {
        public Columns() => AddColumn(new PerObjectColumn());
    }

    private sealed class Wanderer : Behaviour
    {
        public float Phase;

        protected override void Update()
        {
            Phase += Time.deltaTime;
            Vector3 p = transform.localPosition;
            p.X += MathF.Sin(Phase) * 0.001f;
            transform.localPosition = p;
        }
    }
}
