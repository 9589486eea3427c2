using System.Text.Json;

namespace Engine.ScreenDescriptions;

/// <summary>A component of a node: its registered type name, enabled flag and field values in file order.</summary>
public sealed class ComponentEntry
{
    public required string Type { get; init; }
    public bool Enabled { get; init; } = true;
    public List<KeyValuePair<string, JsonElement>> Fields { get; } = new();
}
