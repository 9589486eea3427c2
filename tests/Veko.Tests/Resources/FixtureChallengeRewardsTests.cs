using System.Text.Json.Nodes;

namespace Veko.Tests.Resources;

/// <summary>
/// The completion notice has two reward slots and shows none for a challenge of more kinds, so every
/// challenge of the local server's fixture pays one or two kinds.
/// </summary>
public class FixtureChallengeRewardsTests
{
    // Kept on purpose: the fixture's one row of three kinds, for the notice's misconfigured-row case.
    private static readonly string[] Misconfigured = ["challenge_friends 2"];

    private static readonly string[][] Kinds =
    [
        ["take_pkpk", "take_pkpk_free"], ["take_coin"], ["take_toy_id"], ["take_attraction_coin"], ["take_attraction_ticket"],
        ["take_wood"], ["take_cloth"], ["take_stone"], ["take_gum"], ["take_iron"],
    ];

    [Fact]
    public void Every_challenge_pays_one_or_two_kinds()
    {
        string masters = Path.Combine(OneNamePerThingTests.RepoRoot(), "src/Veko.LocalServer/Fixtures/masters");
        var offenders = new List<string>();
        foreach (string table in new[] { "challenges", "challenge_dailys", "challenge_events", "challenge_friends", "challenge_friend_talks", "challenge_areas" })
            foreach (var row in JsonNode.Parse(File.ReadAllText(Path.Combine(masters, table + ".json")))!.AsArray().OfType<JsonObject>())
            {
                int kinds = Kinds.Count(keys => keys.Any(k => row[k] is JsonValue v && v.TryGetValue(out long n) && n > 0));
                string name = $"{table} {row["id"] ?? row["friend_talk_id"]}";
                if (kinds is < 1 or > 2 && !Misconfigured.Contains(name)) offenders.Add($"{name}: {kinds} kinds");
            }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
