using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>Reading the fixture master tables: the rows of a table and a row's whole-number fields.</summary>
public static class MasterRows
{
    public static IEnumerable<JsonObject> Of(JsonObject masters, string table) => (masters[table] as JsonArray ?? []).OfType<JsonObject>();

    public static long Long(JsonObject row, string key) => row[key] switch
    {
        JsonValue v when v.TryGetValue(out long l) => l,
        JsonValue v when v.TryGetValue(out int i) => i,
        JsonValue v when v.TryGetValue(out double d) => (long)d,
        _ => 0,
    };

    public static bool Bool(JsonObject row, string key) => row[key] is JsonValue v && v.TryGetValue(out bool b) && b;
}
