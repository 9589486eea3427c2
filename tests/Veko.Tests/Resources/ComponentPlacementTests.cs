using Engine.ScreenDescriptions;

namespace Veko.Tests.Resources;

/// <summary>
/// Every component type the game registers for screens is placed by at least one screen or scene
/// description it ships, so no registered piece is code that no player meets.
/// </summary>
public class ComponentPlacementTests
{
    /// <summary>Types registered on purpose without a place in any description, each with why.</summary>
    private static readonly Dictionary<string, string> Exceptions = new(StringComparer.Ordinal)
    {
    };

    [Fact]
    public void Every_registered_component_type_is_placed_in_some_description()
    {
        var registry = global::Veko.UI.GameComponentTypes.Create();
        var set = new DescriptionSet();
        set.AddAssembly(typeof(global::Brennow.EasingFunctions.Linear).Assembly);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in set.Paths) Collect(set.Get(path)!.Root, placed);

        var unplaced = registry.Registrations.Select(r => r.Name)
            .Where(n => !placed.Contains(n) && !Exceptions.ContainsKey(n))
            .OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "registered but placed in no description: " + string.Join(", ", unplaced));

        var stale = Exceptions.Keys.Where(n => placed.Contains(n) || !registry.TryGet(n, out _)).ToList();
        Assert.True(stale.Count == 0, "listed as unplaced but placed or unregistered: " + string.Join(", ", stale));
    }

    private static void Collect(DescriptionNode node, HashSet<string> placed)
    {
        foreach (var c in node.Components) placed.Add(c.Type);
        foreach (var child in node.Children) Collect(child, placed);
    }
}
