using System.Reflection;
using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>
/// What the guide says about a friend staying on a toy: the friend's own lines from the fixture, the toy's name
/// written in where a line has "{toy}". A friend without lines gets one that names it and its toy.
/// </summary>
public static class FriendGuideLines
{
    private const string ToyMark = "{toy}";
    private static readonly Lazy<Dictionary<long, string[]>> Lines = new(Read);

    public static JsonArray For(JsonObject masters, long friendId, long toyId)
    {
        string toy = Name(masters, "toys", toyId);
        string[] lines = Lines.Value.TryGetValue(friendId, out var own) ? own : [Name(masters, "friends", friendId) + "が" + ToyMark + "であそんでいるよ。"];
        return new JsonArray(lines.Select(l => (JsonNode)JsonValue.Create(l.Replace(ToyMark, toy, StringComparison.Ordinal))).ToArray());
    }

    private static string Name(JsonObject masters, string table, long id) =>
        MasterRows.Of(masters, table).FirstOrDefault(r => MasterRows.Long(r, "id") == id)?["name"]?.GetValue<string>() ?? (table == "toys" ? "あそびどうぐ" : "フレンズ");

    private static Dictionary<long, string[]> Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("guide/friend_lines.json")
            ?? throw new InvalidOperationException("the friends' guide lines are not built into the server");
        var table = JsonNode.Parse(stream)!.AsObject();
        return table.ToDictionary(e => long.Parse(e.Key, System.Globalization.CultureInfo.InvariantCulture),
            e => e.Value!.AsArray().Select(l => l!.GetValue<string>()).ToArray());
    }
}
