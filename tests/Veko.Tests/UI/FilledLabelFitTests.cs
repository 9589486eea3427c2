using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.ScreenDescriptions;

namespace Veko.Tests.UI;

/// <summary>
/// Labels the game fills at run time hold the longest value they can take: the longest name of the master
/// tables, the largest count a counter shows, written as the code writes it. A label on one line keeps it on
/// one line; a label that wraps keeps it inside its box. One that does not shows "と" for "とくべつエリア".
/// </summary>
public sealed class FilledLabelFitTests
{
    private static readonly System.Reflection.Assembly Game = typeof(Veko.UI.MenuModal).Assembly;
    private static readonly JsonObject Masters = Veko.LocalServer.State.MasterFixture.Build(DateTimeOffset.UtcNow);

    private static IEnumerable<JsonObject> Rows(string table) => (Masters[table] as JsonArray ?? []).OfType<JsonObject>();

    private static readonly Engine.Rendering.ApproximateFontMetrics Metrics = new();

    private static float Width(string text, float size) => text.EnumerateRunes().Sum(r => Metrics.Advance(r.Value, size));

    /// <summary>The widest of a table's texts at a font size.</summary>
    private static string Longest(string table, string field) =>
        Rows(table).Select(r => (string?)r[field] ?? "").MaxBy(t => Width(t, 24))!;

    private static string MaxShown(string code) =>
        ((long)Rows("inventorys").Single(r => (string?)r["code"] == code)["max_display"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string TopLevel(string table) => Rows(table).Max(r => (long)r["level"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>(screen, path ending, the longest value it is filled with, what that value is).</summary>
    public static TheoryData<string, string, string, string> Labels() => new()
    {
        { "Scenes/Main.json", "InvisibleGroup/AreaName/Text", Longest("areas", "label"), "the park's area caption" },
        { "Scenes/Main.json", "CurrentStatus/Coin/Value", MaxShown("coin"), "coins, up to the most shown" },
        { "Scenes/Main.json", "CurrentStatus/Pkpk/Value", MaxShown("pkpk"), "pkpk, up to the most shown" },
        { "Scenes/Main.json", "CurrentStatus/Wood/Value", MaxShown("wood"), "a material, up to the most shown" },
        { "Scenes/Main.json", "CurrentStatus/Iron/Value", MaxShown("iron"), "a material, up to the most shown" },
        { "Scenes/Main.json", "CurrentStatus/HabitoryLv/Level", TopLevel("player_levelups"), "the top park level" },
        { "AreaListModal.json", "AreaInfo/Text", Longest("areas", "name"), "the current area's name" },
        { "AreaListModal.json", "Cell/Frame/Text", Longest("areas", "name"), "an area row's name" },
        { "ChallengeAreaSelectModal.json", "Cell/Text", Longest("areas", "name"), "an area row's name" },
        { "FriendsDetailModalCategory1.json", "Panel/Base/Name", Longest("friends", "name"), "the friend's name" },
        { "FriendsToyHistory.json", "Cell/Text", Longest("toys", "name"), "a toy played with" },
        { "FriendsToyHistory.json", "Cell/Count", "9999回", "how often, four figures" },
        { "ToyArchiveModal.json", "Cell/0/Name", Longest("toys", "name"), "a toy tile's name" },
        { "GachaResultModal.json", "Base/Name", Longest("toys", "name"), "the printed toy's name" },
        { "AttractionFriendSelectModal.json", "Cell/0/Name", Longest("friends", "name"), "a friend tile's name" },
        { "AttractionFriendSelectModal.json", "Cell/0/Level", "Lv." + TopLevel("friend_levelups"), "a friend tile's level" },
        { "ChallengeContentsCell2.json", "Progress/Bar/Text", "999/999", "a challenge's progress" },
        { "WumoTalkArchiveModal.json", "Cell/0/Name", Longest("friends", "name"), "a conversation tile's friend" },
        // Written lines in boxes that stretch across the screen, kept off its edges.
        { "FriendAppearAnimation.json", "Intro2/Text", "るすの あいだに だれかが きたよ！", "the arrival banner of friends come while away" },
        { "FriendAppearAnimation.json", "Intro/Text", "だれかが やってきたよ！", "the arrival banner" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_label_filled_at_run_time_holds_its_longest_value(string screen, string ending, string longest, string what)
    {
        using var stream = Game.GetManifestResourceStream(DescriptionSet.Prefix + screen)!;
        using var doc = JsonDocument.Parse(stream);
        var labels = DescribedLayout.Place(doc.RootElement).Where(p => p.Path.EndsWith("/" + ending, StringComparison.Ordinal)).ToList();
        Assert.True(labels.Count > 0, $"{screen} has no {ending}");
        foreach (var label in labels)
        {
            var text = label.Node.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Text");
            float size = text.TryGetProperty("fontSize", out var fs) ? fs.GetSingle() : 24f;
            bool wraps = !text.TryGetProperty("wrap", out var w) || w.GetBoolean();
            float needed = Width(longest, size);
            int lines = wraps && label.Box.H >= 2 * Metrics.LineHeight(size) ? (int)Math.Floor(label.Box.H / Metrics.LineHeight(size)) : 1;
            Assert.True(needed <= label.Box.W * lines + 0.01f,
                $"{what}: \"{longest}\" needs {needed} at size {size}, {label.Path} has {label.Box.W} x {lines} line(s)");
        }
    }
}
