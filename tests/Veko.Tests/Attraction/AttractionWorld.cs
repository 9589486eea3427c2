using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Veko.Attraction;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Service;

namespace Veko.Tests.Attraction;

/// <summary>
/// A headless playfield for one test: the default content (changed by <paramref name="edit"/>),
/// the settings stored, the templates built, a main camera, a generator with its templates, a seeded
/// random source, the caps of the server configuration, and the log and topics recorded.
/// </summary>
internal sealed class AttractionWorld : IDisposable
{
    public AttractionWorld(Action<AttractionContent>? edit = null, long maxCoin = 30, long maxMaterial = 10, int seed = 7)
    {
        Host = new HeadlessHost();
        DataCache.ResetForTests();
        SetCaps(maxCoin, maxMaterial);
        AttractionRandom.Source = new Random(seed);
        Log.MessageReceived += OnLog;
        Content = AttractionContent.LoadDefault();
        edit?.Invoke(Content);
        Assets = Content.Build(Engine.Resources.TemplateRoot.transform);
        var settings = new GameObject("Settings");
        settings.SetActive(false);
        settings.AddComponent<Settings>().holder = Assets.Holder;
        settings.SetActive(true);
        Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Camera.tag = "MainCamera";
        Spreader = new GameObject("TileSpreader").AddComponent<TileSpreader>();
        Assets.Apply(Spreader);
        Topics = new TopicLog();
    }

    public HeadlessHost Host { get; }
    public AttractionContent Content { get; }
    public AttractionAssets Assets { get; }
    public Camera Camera { get; }
    public TileSpreader Spreader { get; }
    public TopicLog Topics { get; }
    public List<(string message, LogType type)> Logs { get; } = new();

    public TileSetting Tile => Settings.tile;
    public int Width => Settings.tile.fieldWidth;

    public IEnumerable<string> Errors => Logs.Where(l => l.type == LogType.Error).Select(l => l.message);
    public IEnumerable<string> Warnings => Logs.Where(l => l.type == LogType.Warning).Select(l => l.message);

    /// <summary>Runs the generator's start to its end.</summary>
    public void Start()
    {
        var routine = Spreader.StartRoutine(Spreader.Initialize());
        Host.RunUntil(() => routine.IsDone, 5);
    }

    /// <summary>Makes the pools without laying anything (for tests that lay rows themselves).</summary>
    public void MakePools()
    {
        Spreader.setting = Settings.tile;
        Spreader.gimmickTable = Settings.tile.mapping.table.GetTable();
        Spreader.CreateObjectPools();
    }

    public GridBaseObjectPool Pool(string template) => Spreader.objectPools[Assets.Templates[template]];

    /// <summary>Active grid objects of type T standing on row <paramref name="y"/>, by column.</summary>
    public List<T> At<T>(int y) where T : GridBaseObject =>
        Spreader.gameObject.GetComponentsInChildren<T>()
            .Where(o => o.gameObject.activeInHierarchy && (int)o.gridPos.Y == y)
            .OrderBy(o => o.gridPos.X).ToList();

    public static void SetCaps(long maxCoin, long maxMaterial)
    {
        var config = new ServerConfig(new Dictionary<string, object?>
        {
            ["attraction_max_coin"] = maxCoin, ["attraction_max_material"] = maxMaterial,
        });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
    }

    /// <summary>A block of the given rows of ten cell ids.</summary>
    public static LaneBlock Block(int weight, params int[][] rows) => new() { weight = weight, lanes = rows.SelectMany(r => r).ToArray() };

    public static int[] Row(params (int cell, int id)[] cells)
    {
        var row = new int[TileSetting.LaneWidth];
        foreach (var (cell, id) in cells) row[cell] = id;
        return row;
    }

    /// <summary>A body at a cell, on a layer and with a tag, with a small trigger box.</summary>
    public GameObject Body(int x, int y, string layer, string tag)
    {
        var go = new GameObject("Body") { tag = tag, layer = Layers.FromName(layer) };
        go.transform.position = Tile.GetPosByIndex(x, y);
        var box = go.AddComponent<Engine.Physics2D.BoxCollider2D>();
        box.size = new Vector2(20, 20);
        box.isTrigger = true;
        return go;
    }

    private void OnLog(string message, string stack, LogType type) => Logs.Add((message, type));

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Topics.Dispose();
        AttractionRandom.Source = new Random();
        Host.Dispose();
        DataCache.ResetForTests();
    }
}
