/*
 * Times finding and loading the font from scratch and, separately, adding up one mixed Japanese
 * and ASCII line's advances at size 32 with metrics loaded once in setup.
 */
using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Veko.Bench.Rendering;

/// <summary>Font start-up cost and per-glyph measurement, which every text layout pays.</summary>
[MemoryDiagnoser]
public class FontMetricsBenchmarks
{
    private const string Line = "タイトル画面に戻ります。 ハビトコイン 999,999,999";
    private TrueTypeFontMetrics metrics = null!;

    [GlobalSetup]
    public void Setup() => metrics = TrueTypeFontMetrics.Load(FontFile.Resolve());

    [Benchmark]
    public TrueTypeFontMetrics Load() => TrueTypeFontMetrics.Load(FontFile.Resolve());

    [Benchmark]
    public float MeasureLine()
    {
        var width = 0f;
        foreach (var rune in Line.EnumerateRunes()) width += metrics.Advance(rune.Value, 32);
        // Returning the sum keeps the JIT from removing the loop as dead code.
        return width;
    }
}
