using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Veko.Bench;

/// <summary>One headless frame: empty, and with 2,000 objects each updating and drawing a sprite.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(0, 2000)]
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
