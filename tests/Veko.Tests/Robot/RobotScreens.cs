using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Veko.Service;
using Veko.UI;
using Veko.TestSupport;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// The screens a walk reached (scenes and modals, by the name of their screen description), read from the
/// client's topics each frame; and, for the suite, the screens a player can reach: every scene and modal
/// description the game carries, less those the robot leaves on purpose.
/// </summary>
internal sealed class RobotScreens(RobotPlayer robot)
{
    /// <summary>What each walk of this test process reached, by seed: the suite's coverage reads it after its walks.</summary>
    public static readonly ConcurrentDictionary<int, IReadOnlySet<string>> Walks = new();

    /// <summary>
    /// A folder where each walk also writes what it reached (one file a seed), so walks played in processes of their own
    /// are read by a coverage run after them; unset, the coverage reads the walks of its own process only.
    /// </summary>
    public const string WalksFolderVariable = "VEKO_ROBOT_WALKS";

    public static string? WalksFolder => Environment.GetEnvironmentVariable(WalksFolderVariable) is { Length: > 0 } f ? f : null;

    public const string WalkFilePrefix = "seed-";
    private const string WalkFileSuffix = ".screens";

    /// <summary>Screens no tap of a player's walk reaches, each with its reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> LeftOnPurpose = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Modal.DebugMenu] = "debug tools, absent from release builds",
        [Modal.DebugMenuFriendAppear] = "debug tools, absent from release builds",
        [Modal.AttractionDebugMenu] = "debug tools, absent from release builds",
        [Modal.ApiServerSelect] = "debug tools, absent from release builds",
        [nameof(Scene.WumoTalkDebug)] = "debug tools, absent from release builds",
        [nameof(Scene.MotionDebug)] = "debug tools, absent from release builds",
        ["FriendsDebug"] = "debug tools, absent from release builds",
        ["FriendDebug"] = "debug tools, absent from release builds",
        ["ApiTest"] = "debug tools, absent from release builds",
        [Modal.RuntimePermission] = "a phone's permission question; the desktop build never asks it",
        ["APIErrorForceAppUpdateModal"] = "the local server never asks for a newer client",
        ["APIErrorMaintenanceModal"] = "the local server is never in maintenance",
        ["APIErrorUnrecoverableModal"] = "the local server's answers are all readable",
        [Modal.ChallengeRewardAdd] = "no code of the game opens it (its description is carried, its opener is missing)",
        [Modal.Prologue] = "no code of the game opens it: the menu's prologue plays in the OpeningMovie scene",
        ["ForceErrorAbortModal"] = "opened by a fatal fault in the client only",
        ["APIErrorHTTPStatusModal"] = "the local server answers its own client with no refused status",
        ["APIErrorForceReloadModal"] = "opened when the debug tools switch the server, or when the draw list changes under the open draw screen, which the local server's never does",
        ["APIErrorRetryableModal"] = "the game declares its topic and never publishes it",
    };

    private readonly HashSet<string> reached = new(StringComparer.Ordinal);
    private TopicLog? log;
    private int cursor;

    public IReadOnlySet<string> Reached => reached;

    // Set once the walk has handed in its screens.
    private bool finished;

    /// <summary>
    /// A run of the client starts (called inside its start, after the engine's reset): the scenes it loads are
    /// heard from their loading, and the previous run's topics are read to their end before its log is dropped.
    /// </summary>
    public void ClientStarting()
    {
        if (log is not null) Saw();
        log = robot.World.Topics;
        cursor = 0;
        // Each start of the client has an engine of its own; a walk's set must not grow from later tests' scenes.
        Engine.SceneManagement.SceneManager.sceneLoaded += (scene, _) => { if (!finished) reached.Add(scene.name); };
    }

    /// <summary>Reads the modals the client opened since the last frame.</summary>
    public void Saw()
    {
        if (log is not { } topics) return;
        var entries = topics.Entries;
        // The watch drops the log's old entries now and then, after this has read them.
        if (entries.Count < cursor) cursor = 0;
        for (; cursor < entries.Count; cursor++)
        {
            var e = entries[cursor];
            switch (e.Topic)
            {
                case Veko.Service.Topic.Modal.Notice.Opened when e.Arg1 is string path: reached.Add(path); break;
                case Veko.Service.Topic.ErrorModal.Notice.Opened when e.Arg1 is string topic
                    && ErrorModalService.instance?.dictPublishToPrefab.GetValueOrDefault(topic) is { } prefab: reached.Add(prefab); break;
            }
        }
    }

    /// <summary>Keeps this walk's screens for the suite's coverage and says which it reached.</summary>
    public string Finish()
    {
        finished = true;
        Walks[robot.Seed] = new HashSet<string>(reached, StringComparer.Ordinal);
        RobotLooks.Keep(robot.Seed, robot.Looked);
        if (WalksFolder is { } folder)
        {
            Directory.CreateDirectory(folder);
            // Written whole and then moved, so a reader never sees half a walk.
            string file = Path.Combine(folder, WalkFilePrefix + robot.Seed + WalkFileSuffix);
            File.WriteAllLines(file + ".part", reached.Order(StringComparer.Ordinal));
            File.Move(file + ".part", file, overwrite: true);
        }
        return "  screens reached (" + reached.Count + "): " + string.Join(", ", reached.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Every scene and modal the game carries a screen description for: the scenes by their description's name,
    /// the modals (and error modals) by the path a description is opened with, known by its modal component.
    /// </summary>
    public static IReadOnlyList<string> AllScreens()
    {
        var game = typeof(ModalBase).Assembly;
        var modalTypes = game.GetTypes().Where(t => typeof(ModalBase).IsAssignableFrom(t)).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var screens = new List<string>();
        foreach (var name in game.GetManifestResourceNames())
        {
            if (!name.StartsWith("Resources/", StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            string path = name["Resources/".Length..^".json".Length];
            if (path.StartsWith("Scenes/", StringComparison.Ordinal) && !path["Scenes/".Length..].Contains('/'))
            {
                screens.Add(path["Scenes/".Length..]);
                continue;
            }
            if (path.Contains('/') || !IsModal(game, name, modalTypes)) continue;
            screens.Add(path);
        }
        return screens;
    }

    private static bool IsModal(Assembly game, string resource, HashSet<string> modalTypes)
    {
        using var stream = game.GetManifestResourceStream(resource)!;
        using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (!doc.RootElement.TryGetProperty("components", out var components)) return false;
        foreach (var c in components.EnumerateArray())
            if (c.TryGetProperty("type", out var type) && modalTypes.Contains(type.GetString() ?? ""))
                return true;
        return false;
    }

    /// <summary>The screens a player reaches by taps that none of <paramref name="walks"/> reached, those not reached yet included.</summary>
    public static List<string> Missed(IEnumerable<IReadOnlySet<string>> walks)
    {
        var all = walks.SelectMany(w => w).ToHashSet(StringComparer.Ordinal);
        return AllScreens().Where(s => !LeftOnPurpose.ContainsKey(s) && !all.Contains(s)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// What the walks reached, by seed: those of this process, and those written to <see cref="WalksFolderVariable"/>'s folder.
    /// </summary>
    public static Dictionary<int, HashSet<string>> Gathered()
    {
        var walks = Walks.ToDictionary(w => w.Key, w => new HashSet<string>(w.Value, StringComparer.Ordinal));
        if (WalksFolder is not { } folder || !Directory.Exists(folder)) return walks;
        foreach (var file in Directory.GetFiles(folder, WalkFilePrefix + "*" + WalkFileSuffix))
        {
            string name = Path.GetFileName(file);
            if (!int.TryParse(name[WalkFilePrefix.Length..^WalkFileSuffix.Length], out int seed)) continue;
            if (!walks.TryGetValue(seed, out var screens)) walks[seed] = screens = new HashSet<string>(StringComparer.Ordinal);
            screens.UnionWith(File.ReadLines(file).Where(l => l.Length > 0));
        }
        return walks;
    }

    /// <summary>
    /// The suite's coverage, after its walks: fails when a screen a player reaches by taps was reached by none of them,
    /// and when a walk of <paramref name="expected"/> left nothing to read (a filter or a crash that left it out proves
    /// nothing, and fewer walks would pass on less).
    /// </summary>
    public static void CheckSuite(Xunit.Abstractions.ITestOutputHelper output, IReadOnlyCollection<int> expected)
    {
        Skip.If(Environment.GetEnvironmentVariable("ROBOT_SECONDS") is { Length: > 0 }, "ROBOT_SECONDS changes the walks' length: coverage is held for the suite's own walks");
        // A name on the list that is no screen of the game would excuse nothing and hide a renamed one.
        var known = AllScreens().ToHashSet(StringComparer.Ordinal);
        var unknown = LeftOnPurpose.Keys.Where(s => !known.Contains(s)).ToList();
        Assert.True(unknown.Count == 0, "the list names no screen of the game: " + string.Join(", ", unknown));
        var walks = Gathered();
        var absent = expected.Where(s => !walks.ContainsKey(s)).Order().ToList();
        Assert.True(absent.Count == 0, $"nothing to read of the walk(s) of seed(s) {string.Join(",", absent)} "
            + (WalksFolder is { } folder ? $"in this test process or in {folder}" : "in this test process")
            + ": run the coverage with the walks (filter FullyQualifiedName~RobotPlayerTests), or after them with "
            + WalksFolderVariable + " naming the folder they wrote to");
        foreach (var (seed, screens) in walks.OrderBy(w => w.Key)) output.WriteLine($"seed {seed}: {screens.Count} screens");
        foreach (var (screen, reason) in LeftOnPurpose) output.WriteLine($"left on purpose: {screen} ({reason})");
        var missed = Missed(walks.Values);
        Assert.True(missed.Count == 0, $"no walk of seeds {string.Join(",", walks.Keys.Order())} reached: {string.Join(", ", missed)}");
    }
}
