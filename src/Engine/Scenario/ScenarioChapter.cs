/*
 * Turns a chapter's JSON into sheets of rows and a set of starting parameters. Parse checks names
 * and columns as it walks the document, but leaves the commands in the rows unread; the engine
 * makes those when it loads the set. Malformed JSON and wrong shapes surface as ScenarioException.
 */
using System.Text.Json;

namespace Engine.Scenario;

/// <summary>
/// A chapter: its sheets and the parameters it declares. Text form:
/// <c>{ "params": { "UserName": "" }, "sheets": [ { "name": "001-01", "rows": [ { "Command": "", "Arg1": "..", "Text": ".." } ] } ] }</c>.
/// </summary>
public sealed class ScenarioChapter
{
    /// <summary>
    /// The match is case-sensitive, so "text" is refused where "Text" is accepted.
    /// </summary>
    private static readonly HashSet<string> Columns = ["Command", "Arg1", "Arg2", "Arg3", "Arg4", "Arg5", "Arg6", "Text"];

    public ScenarioChapter(string name, IReadOnlyList<ScenarioSheet> sheets, IReadOnlyDictionary<string, string> parameters)
    {
        Name = name;
        Sheets = sheets;
        Parameters = parameters;
    }

    public string Name { get; }

    public IReadOnlyList<ScenarioSheet> Sheets { get; }

    /// <summary>Parameters and their starting values.</summary>
    public IReadOnlyDictionary<string, string> Parameters { get; }

    public static ScenarioChapter Parse(string name, string json)
    {
        try
        {
            // Disposal at return is harmless, since the cells and parameters are strings of their
            // own, not views into the document.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ScenarioException($"chapter {name} is not an object");
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
            // A missing "params" gives no parameters. A null value becomes empty text, a number
            // fails the parse, and a repeated name keeps its last value.
            if (root.TryGetProperty("params", out var ps))
                foreach (var p in ps.EnumerateObject())
                    parameters[ScenarioNames.Check(p.Name, "parameter")] = p.Value.GetString() ?? "";
            var sheets = new List<ScenarioSheet>();
            if (root.TryGetProperty("sheets", out var ss))
                foreach (var s in ss.EnumerateArray())
                {
                    string sheet = ScenarioNames.Check(s.GetProperty("name").GetString(), "sheet");
                    var rows = new List<ScenarioRow>();
                    foreach (var r in s.GetProperty("rows").EnumerateArray())
                    {
                        var cells = new Dictionary<string, string>(StringComparer.Ordinal);
                        foreach (var c in r.EnumerateObject())
                        {
                            // The row is not yet added, so Count + 1 is its number counted from 1.
                            if (!Columns.Contains(c.Name)) throw new ScenarioException($"{sheet}:{rows.Count + 1} unknown column '{c.Name}'");
                            // Numbers and other non-string values keep their JSON spelling: 1.50
                            // becomes "1.50" and null becomes "null".
                            cells[c.Name] = c.Value.ValueKind == JsonValueKind.String ? c.Value.GetString()! : c.Value.GetRawText();
                        }
                        rows.Add(new ScenarioRow(sheet, rows.Count + 1, cells));
                    }
                    sheets.Add(new ScenarioSheet(sheet, rows));
                }
            return new ScenarioChapter(name, sheets, parameters);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new ScenarioException($"chapter {name} cannot be read: {e.Message}");
        }
    }
}
