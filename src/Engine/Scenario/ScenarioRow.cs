/*
 * Reads a scenario row's cells as text, numbers or booleans. Every read ends in Cell, where a
 * missing column and an empty cell look alike; required readers then throw a ScenarioException
 * placed by ErrorMessage, optional ones return the fallback.
 */
using System.Globalization;

namespace Engine.Scenario;

/// <summary>One row of a sheet: a command id and its cells ("Arg1".."Arg6", "Text").</summary>
public sealed class ScenarioRow(string sheet, int index, IReadOnlyDictionary<string, string> cells)
{
    public string Sheet { get; } = sheet;

    /// <summary>Row number within its sheet, from 1.</summary>
    public int Index { get; } = index;

    public string Command => Cell("Command");

    public string Text => Cell("Text");

    public string Cell(string column) => cells.TryGetValue(column, out var v) ? v : "";

    /// <summary>
    /// Only zero length counts: a cell holding one space is filled, so ParseCellFloat throws on it
    /// as not a number.
    /// </summary>
    public bool IsEmpty(string column) => Cell(column).Length == 0;

    public string ParseCell(string column) =>
        IsEmpty(column) ? throw new ScenarioException(ErrorMessage($"{column} is empty")) : Cell(column);

    public string ParseCellOptional(string column, string fallback) => IsEmpty(column) ? fallback : Cell(column);

    public float ParseCellFloat(string column) => ToFloat(column, ParseCell(column));

    /// <summary>
    /// The fallback covers only an empty cell; filled text that is no number still throws.
    /// </summary>
    public float ParseCellOptionalFloat(string column, float fallback) => IsEmpty(column) ? fallback : ToFloat(column, Cell(column));

    /// <summary>
    /// Case is ignored but spaces are not: "TRUE" gives true, "true " throws.
    /// </summary>
    public bool ParseCellBool(string column) => ParseCell(column).ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        var v => throw new ScenarioException(ErrorMessage($"{column} '{v}' is not true or false")),
    };

    /// <summary>The engine's error form for a row: where it stands, then the message.</summary>
    public string ErrorMessage(string message) => $"{Sheet}:{Index} {Command}: {message}";

    /// <summary>
    /// Invariant culture reads "0.5" alike under any system locale; IsFinite rejects "NaN" and
    /// overflow such as "1e39", which parses to infinity.
    /// </summary>
    private float ToFloat(string column, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new ScenarioException(ErrorMessage($"{column} '{value}' is not a number"));
}
