using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Veko.Showcases;

namespace Veko.Bench;

/// <summary>One headless frame of a screen of about 300 widgets: layout, hit targets and its draw list.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost host = null!;
    public int Widgets { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Log.OutputEnabled = false;
        // 96 tiles x (frame, label, button) + header, grid, controls: about 300 widgets.
        var screen = SampleScreens.BuildWidgetGallery(tiles: 96);
        Widgets = screen.GetComponentsInChildren<Behaviour>(includeInactive: true).Length;
        host.Step(2);
        if (Widgets < 300) throw new InvalidOperationException($"only {Widgets} widgets");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int LayoutAndDrawFrame()
    {
        host.Step();
        return host.DrawList.Count;
    }
}
