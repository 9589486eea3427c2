/*
 * Builds the least of the game a park test needs: a host stepped by hand, master tables and one
 * player's state in the static DataCache, without a server or a loaded scene. The constructor
 * clears what is static, starts the host, lets the caller change the player and the config, then
 * feeds both through the same parser and cache update as a server answer. StatusArea and Counter
 * build UI parts by hand on top of that. Dispose must run, because the cache and the GameContext
 * flags outlive the host.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Veko.LocalServer;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;
using Veko.Tests.Service;

namespace Veko.Tests.Park;

/// <summary>A headless host on its virtual clock with the player state of a fresh local-server player, and no server.</summary>
internal sealed class ParkUnitWorld : IDisposable
{
    /// <summary>
    /// Both callbacks run before their object is turned into JSON, so a change made in them reaches
    /// the cache; null keeps the defaults set here.
    /// </summary>
    public ParkUnitWorld(Action<PlayerRecord>? player = null, Action<JsonObject>? config = null)
    {
        DataCache.ResetForTests();
        // Process-wide flags an earlier test may have left: the park starts with nothing over it.
        GameContext.openModalCounter = 0;
        GameContext.backGroundFrameOn = false;
        GameContext.tavomanCastResultProcessNow = false;
        Host = new HeadlessHost(configure: () => CompositionRoot.Install());
        Application.targetFrameRate = 30;
        var record = new PlayerRecord { PlayerId = 100000001, Coin = 1000, PkpkFree = 100 };
        player?.Invoke(record);
        var configJson = new ServerRules().Config();
        config?.Invoke(configJson);
        var datas = new JsonObject
        {
            ["server_unixtime"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), ["config"] = configJson, ["user"] = PlayerViews.User(record),
        };
        // The rows go through text and back so that they arrive as the decoder's own lists and
        // dictionaries instead of JsonNode objects. An entry whose rows are not an array is passed
        // over.
        foreach (var (table, rows) in MasterFixture.Build(DateTimeOffset.UtcNow))
            if (rows is JsonArray)
                Master.MasterInitializerFromAPI.UpdateMaster(table, (List<object?>)Brennow.Conversion.Json.Decode(rows.ToJsonString())!);
        string json = new JsonObject { ["datas"] = datas }.ToJsonString();
        DataCache.UpdateCache(new ResponseParser((Dictionary<string, object?>)Brennow.Conversion.Json.Decode(json)!));
        // Made last, so a test's log does not begin with what the set-up above publishes.
        Log = new TopicLog();
    }

    public HeadlessHost Host { get; }
    public TopicLog Log { get; }

    /// <summary>A counter of the given kind with its value label, gain label and icon.</summary>
    public static VekoItemCounter Counter(VekoItemCounter.ItemCounterType type, Transform parent, float x = 0)
    {
        var node = new GameObject(type.ToString());
        node.transform.SetParent(parent, false);
        var counter = node.AddComponent<VekoItemCounter>();
        counter.itemCounterType = type;
        counter.currentValueLabel = Child(node, "Value").AddComponent<Text>();
        counter.gainValueLabel = Child(node, "Gain").AddComponent<Text>();
        counter.itemImage = Child(node, "Icon").AddComponent<Image>();
        // This sets the world position after parenting, so x is the icon's place in the world
        // wherever the parent stands. StatusArea spaces its icons 100 apart, which gives each
        // counter its own point.
        counter.itemImage.transform.position = new System.Numerics.Vector3(x, 600, 0);
        return counter;
    }

    /// <summary>A status display with all seven counters, its reward layer at the origin.</summary>
    public CurrentStatusArea StatusArea()
    {
        var root = new GameObject("CurrentStatus");
        // No scene is loaded here; the kept-across-loads root is the one that runs.
        Engine.Object.DontDestroyOnLoad(root);
        var area = root.AddComponent<CurrentStatusArea>();
        area.canvas = root.AddComponent<CanvasGroup>();
        area.rewardObjParent = Child(root, "Rewards");
        area.currentCoinObj = Counter(VekoItemCounter.ItemCounterType.Coin, root.transform, 100);
        area.currentPkpkObj = Counter(VekoItemCounter.ItemCounterType.PkPk, root.transform, 200);
        area.currentWoodObj = Counter(VekoItemCounter.ItemCounterType.Wood, root.transform, 300);
        area.currentClothObj = Counter(VekoItemCounter.ItemCounterType.Cloth, root.transform, 400);
        area.currentStoneObj = Counter(VekoItemCounter.ItemCounterType.Stone, root.transform, 500);
        area.currentGumObj = Counter(VekoItemCounter.ItemCounterType.Gum, root.transform, 600);
        area.currentIronObj = Counter(VekoItemCounter.ItemCounterType.Iron, root.transform, 700);
        // A frame runs before the area is handed out, so the caller does not get components that
        // have yet to see a step.
        Host.Step();
        return area;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// The log is closed while the host still exists. The cache and the cast flag are static and
    /// would carry this player's state into the next test.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        DataCache.ResetForTests();
        GameContext.tavomanCastResultProcessNow = false;
        CompositionRoot.InstallSeams();
    }
}
