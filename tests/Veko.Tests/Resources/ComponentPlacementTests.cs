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
        // Made by code where the thing they belong to is built, not placed by a description.
        ["AreaLayerScrollX"] = "added by the area background factory to each scrolling layer of the park's picture",
        ["ObjectScrollX"] = "added by the area background factory to the park's scrolling objects",
        ["AreaRestScaleController"] = "added by the area background factory to the rests",
        ["ToyLocation"] = "added by the area background factory to each rest",
        ["ToyController"] = "added by the area toy factory to each toy it builds",
        ["FriendController"] = "added by the area friend factory to each friend it builds",
        ["FriendWalkController"] = "added by the area friend factory to each walking friend",
        ["BoxCollider2D"] = "added by the friend factory and the attraction stage to what they build",
        ["CircleCollider2D"] = "added by the attraction's content to its pieces",
        ["RoController"] = "added by the guide robots' manager to each robot",
        ["SparkleTextureChanger"] = "added by the park's tap handler to each sparkle",
        ["GainRewardAnimation"] = "added by the park's status area to each reward that flies to it",
        ["LoadingAnimationController"] = "added by the loading animation service to its own object",
        ["Flick"] = "added by the friend sheet and the challenge list, which listen to its swipes",
        ["ScreenCapture"] = "added by the attraction's result and the share button when they take a screenshot",
        ["SetCanvasBounds"] = "static operations only: the splash measures the safe area, the full-screen canvases are fitted by code",
        ["ItemCounter"] = "the base of the park's counters, placed as VekoItemCounter",
        ["ChallengeAreaSelectButton"] = "the discovery tab's own area button opens the chooser with the area shown; this stand-alone opener passes no area, and leaving it out is the documented choice",
        // Engine pieces no screen of the game asks for, and one marker.
        ["CapsuleCollider2D"] = "engine collider no built object of the game uses",
        ["Scrollbar"] = "engine widget: the game's scroll views scroll without bars",
        ["Slider"] = "engine widget: the game's gauges are bars, not sliders",
        ["Shadow"] = "engine text effect: the game's styled texts use Outline, OutlineHQ and Gradation",
        ["RecycleScroll"] = "engine list: the game's lists are filled by their own initializers",
        ["ObjectPowerSaver"] = "a marker of area picture objects, which come from the area bundles, not from descriptions",
        ["PresentReceiveAllButton"] = "the present box's own receive-all action does not use it",
        ["ErrorModalCloseButton"] = "every error modal ends in a retry or a way back to the title: a plain close would leave the failed request unanswered",
    };

#if !VEKO_DEBUG
    /// <summary>Placed only by the debug tools' descriptions, which a release build does not carry.</summary>
    private static readonly string[] DebugPlacedOnly = ["BackMainButton", "Dropdown", "WumoTalkDebugButton"];
#endif

    [Fact]
    [Trait("Build", "Differs")]
    public void Every_registered_component_type_is_placed_in_some_description()
    {
        var registry = global::Veko.UI.GameComponentTypes.Create();
        var set = new DescriptionSet();
        set.AddAssembly(typeof(global::Brennow.EasingFunctions.Linear).Assembly);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in set.Paths) Collect(set.Get(path)!.Root, placed);

#if !VEKO_DEBUG
        placed.UnionWith(DebugPlacedOnly);
#endif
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
