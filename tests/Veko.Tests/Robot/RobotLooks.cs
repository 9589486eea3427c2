using System.Collections.Concurrent;
using System.Globalization;

namespace Veko.Tests.Robot;

/// <summary>
/// How often each rule looked in a walk, kept beside the screens it reached (in this process, and as seed-N.looks in
/// the walks' folder), so the suite's coverage can tell a rule that looked in none of its walks: such a rule holds nothing.
/// </summary>
internal static class RobotLooks
{
    /// <summary>Each walk's looks of this test process, by seed.</summary>
    public static readonly ConcurrentDictionary<int, IReadOnlyDictionary<string, int>> Walks = new();

    private const string WalkFileSuffix = ".looks";

    /// <summary>Keeps a walk's looks, every rule it held named (those that never looked with 0).</summary>
    public static void Keep(int seed, IReadOnlyDictionary<string, int> looked)
    {
        Walks[seed] = new Dictionary<string, int>(looked, StringComparer.Ordinal);
        if (RobotScreens.WalksFolder is not { } folder) return;
        Directory.CreateDirectory(folder);
        // Written whole and then moved, so a reader never sees half a walk.
        string file = Path.Combine(folder, RobotScreens.WalkFilePrefix + seed + WalkFileSuffix);
        File.WriteAllLines(file + ".part", looked.OrderBy(l => l.Key, StringComparer.Ordinal).Select(l => l.Key + "\t" + l.Value.ToString(CultureInfo.InvariantCulture)));
        File.Move(file + ".part", file, overwrite: true);
    }

    /// <summary>The looks of the walks of this process and of those written to the walks' folder, by seed.</summary>
    public static Dictionary<int, Dictionary<string, int>> Gathered()
    {
        var walks = Walks.ToDictionary(w => w.Key, w => new Dictionary<string, int>(w.Value, StringComparer.Ordinal));
        if (RobotScreens.WalksFolder is not { } folder || !Directory.Exists(folder)) return walks;
        foreach (var file in Directory.GetFiles(folder, RobotScreens.WalkFilePrefix + "*" + WalkFileSuffix))
        {
            string name = Path.GetFileName(file);
            if (!int.TryParse(name[RobotScreens.WalkFilePrefix.Length..^WalkFileSuffix.Length], out int seed) || walks.ContainsKey(seed)) continue;
            walks[seed] = File.ReadLines(file).Select(l => l.Split('\t')).Where(p => p.Length == 2)
                .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);
        }
        return walks;
    }

    /// <summary>
    /// Fails when a rule some walk of <paramref name="expected"/> held looked in none of them, naming it, or when one of
    /// those walks left no looks to read. Prints the looks per walk as a table.
    /// </summary>
    public static void CheckSuite(Xunit.Abstractions.ITestOutputHelper output, IReadOnlyCollection<int> expected)
    {
        Skip.If(Environment.GetEnvironmentVariable("ROBOT_SECONDS") is { Length: > 0 }, "ROBOT_SECONDS changes the walks' length: the looks are held for the suite's own walks");
        var walks = Gathered();
        var absent = expected.Where(s => !walks.ContainsKey(s)).Order().ToList();
        Assert.True(absent.Count == 0, $"no looks to read of the walk(s) of seed(s) {string.Join(",", absent)}: run this with the walks"
            + $" (filter FullyQualifiedName~RobotPlayerTests), or after them with {RobotScreens.WalksFolderVariable} naming the folder they wrote to");
        var seeds = expected.Order().ToList();
        var rules = seeds.SelectMany(s => walks[s].Keys).Distinct(StringComparer.Ordinal).ToList();
        output.WriteLine("| look | " + string.Join(" | ", seeds) + " |");
        output.WriteLine("|---|" + string.Concat(seeds.Select(_ => "---:|")));
        foreach (var rule in rules)
            output.WriteLine($"| `{rule}` | " + string.Join(" | ", seeds.Select(s => walks[s].TryGetValue(rule, out int n) ? n.ToString(CultureInfo.InvariantCulture) : "–")) + " |");
        var never = rules.Where(r => seeds.All(s => walks[s].GetValueOrDefault(r) == 0)).ToList();
        Assert.True(never.Count == 0, $"no walk of seeds {string.Join(",", seeds)} looked with: {string.Join(", ", never)}");
    }
}
