using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Tellun;
using Veko.Attraction;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Bench.Attraction;

/// <summary>
/// The attraction playfield on the default content: laying 1,000 rows as the best row advances
/// (blocks chosen, rows recycled back into the pools), and one headless frame of a built field with
/// every pool filled, hazards walking and the avatar's body meeting triggers.
/// </summary>
[MemoryDiagnoser]
public class AttractionBenchmarks
{
    private HeadlessHost host = null!;
    private TileSpreader spreader = null!;
    private int best;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Log.OutputEnabled = false;
        var config = new ServerConfig(new Dictionary<string, object?> { ["attraction_max_coin"] = 30L, ["attraction_max_material"] = 10L });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
        AttractionRandom.Source = new Random(1);
        AttractionAssets assets = AttractionContent.LoadDefault().Build(Engine.Resources.TemplateRoot.transform);
        var settings = new GameObject("Settings");
        settings.SetActive(false);
        settings.AddComponent<Settings>().holder = assets.Holder;
        settings.SetActive(true);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.tag = "MainCamera";
        camera.orthographicSize = 667;
        spreader = new GameObject("TileSpreader").AddComponent<TileSpreader>();
        assets.Apply(spreader);
        Routine start = spreader.StartRoutine(spreader.Initialize());
        host.RunUntil(() => start.IsDone, 5);
        Publisher.Publish(AttractionTopic.OverStartLine);

        // the avatar's body stands in the lane, so trigger pairs are searched every frame
        var avatar = new GameObject("Avatar") { tag = Tags.Player, layer = Layers.Player };
        var body = avatar.AddComponent<BoxCollider2D>();
        body.isTrigger = true;
        body.size = new Vector2(40, 40);

        // walk the field forward a while, so spawners, walkers and recycling reach their steady state
        best = Settings.tile.playerInitY;
        for (int i = 0; i < 60; i++) AdvanceOneRow(avatar.transform);
        host.Step(120);
    }

    private void AdvanceOneRow(Transform? avatar = null)
    {
        best++;
        Publisher.Publish(AttractionTopic.MaxReachUpdated, best);
        if (avatar is not null) avatar.position = Settings.tile.GetPosByIndex(Settings.tile.fieldWidth / 2, best);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Log.OutputEnabled = true;
    }

    /// <summary>A frame between runs lets the tween package drop the steps of walkers recycled during the last one.</summary>
    [IterationSetup(Target = nameof(Generate1000Rows))]
    public void BetweenRuns() => host.Step();

    /// <summary>Lays 1,000 rows (and recycles as many) through the best-row topic.</summary>
    [Benchmark]
    public int Generate1000Rows()
    {
        int target = spreader.laneCounter + 1000;
        while (spreader.laneCounter < target) AdvanceOneRow();
        return spreader.laneCounter;
    }

    /// <summary>One frame of a built field: routines, tweens, triggers, draw list.</summary>
    [Benchmark]
    public int AttractionFrame()
    {
        host.Step();
        return host.DrawList.Count;
    }
}
