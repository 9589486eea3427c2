using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Veko.Bench.Rendering;

/// <summary>Cost of drawing placeholder pictures: paid once per asset in the client and per bundle on the server.</summary>
[MemoryDiagnoser]
public class PlaceholderArtBenchmarks
{
    [Params("friend_012", "area_3", "panel_frame")]
    public string Name { get; set; } = "";

    [Benchmark]
    public byte[] Render128() => PlaceholderArt.Render(Name, 128, 128);

    [Benchmark]
    public byte[] Png256() => PlaceholderArt.CreatePng(Name, 256, 256);
}
