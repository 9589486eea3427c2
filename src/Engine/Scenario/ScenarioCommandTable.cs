using System.Collections.Frozen;
using Engine.Scenario.Commands;

namespace Engine.Scenario;

/// <summary>
/// The fixed map from command ids to the code that makes them. A script names only an id; an id
/// that is not in the table is an error, never looked up anywhere else.
/// </summary>
public sealed class ScenarioCommandTable
{
    private readonly FrozenDictionary<string, Func<ScenarioRow, ScenarioCommand>> factories;

    private ScenarioCommandTable(IDictionary<string, Func<ScenarioRow, ScenarioCommand>> factories) =>
        this.factories = factories.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The engine's own commands.</summary>
    public static ScenarioCommandTable Builtin { get; } = new(new Dictionary<string, Func<ScenarioRow, ScenarioCommand>>
    {
        [""] = r => new TextCommand(r),
        ["Text"] = r => new TextCommand(r),
        ["Character"] = r => new CharacterCommand(r),
        ["CharacterOff"] = r => new CharacterOffCommand(r),
        ["Bg"] = r => new BgCommand(r),
        ["Sprite"] = r => new SpriteCommand(r),
        ["SpriteOff"] = r => new SpriteOffCommand(r),
        ["Wait"] = r => new WaitCommand(r),
        ["Jump"] = r => new JumpCommand(r),
        ["End"] = r => new EndCommand(r),
    });

    public IEnumerable<string> Ids => factories.Keys;

    /// <summary>A table with these commands added (an id already present is an error).</summary>
    public ScenarioCommandTable With(IReadOnlyDictionary<string, Func<ScenarioRow, ScenarioCommand>> more)
    {
        var all = new Dictionary<string, Func<ScenarioRow, ScenarioCommand>>(factories, StringComparer.Ordinal);
        foreach (var (id, make) in more)
            if (!all.TryAdd(id, make)) throw new ArgumentException($"command '{id}' is already in the table");
        return new ScenarioCommandTable(all);
    }

    public ScenarioCommand? Create(ScenarioRow row) => factories.TryGetValue(row.Command, out var make) ? make(row) : null;
}
