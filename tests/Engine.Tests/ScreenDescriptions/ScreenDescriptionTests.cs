/*
 * Tests the path from a screen description to live objects. ScreenLoader.Install takes a registry
 * of permitted component types and the assembly that holds the descriptions, after which
 * Resources.Load and scene loading find them by path or name. A loaded description is an inactive
 * template, and Object.Instantiate makes the working copy whose references, bindings and widgets
 * are then checked. The validator reads the same fixtures and lists their faults by kind instead
 * of throwing.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.ScreenDescriptions;
using Engine.UI;

namespace Engine.Tests.ScreenDescriptions;

public class ScreenDescriptionTests : IDisposable
{
    private static readonly System.Reflection.Assembly Fixtures = typeof(ScreenDescriptionTests).Assembly;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Descriptions can name only registered types, so the fixture component is added to the
    /// engine's own. Each call builds a new registry, which keeps tests from sharing one.
    /// </summary>
    private static ComponentTypeRegistry Registry() => ComponentTypeRegistry.WithEngineTypes().Register<SampleModal>();

    [Fact]
    public void A_description_loads_as_a_template_and_its_copies_have_their_own_references_and_bindings()
    {
        var loader = ScreenLoader.Install(Registry(), Fixtures);
        var template = Resources.Load<GameObject>("Screens/Sample")!;
        Assert.NotNull(template);
        // The template stays inactive, so Awake does not run on it; the copy below does wake.
        Assert.False(template.activeInHierarchy);
        Assert.False(template.GetComponent<SampleModal>()!.awoke);

        var canvas = new GameObject("UI", typeof(RectTransform));
        var copy = Object.Instantiate(template);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var modal = copy.GetComponent<SampleModal>()!;
        Assert.True(modal.awoke);
        // The title reference must lead to the Text inside the copy. Pointing at the template's
        // Text would change the template, and through it later copies.
        Assert.Same(copy.transform.Find("Panel/Title")!.GetComponent<Text>(), modal.title);
        Assert.Equal("おしらせ", modal.title!.text);
        Assert.Equal(TextAnchor.MiddleCenter, modal.title.alignment);
        // Fields of different kinds come from the description: a number, an enum member by name
        // and a colour whose green is 128 of 255, about 0.502.
        Assert.Equal((3, SampleMode.Second, new ColorF(1, 128 / 255f, 0, 1)), (modal.count, modal.mode, modal.tint));
        Assert.Equal(["a", "b"], modal.labels);
        Assert.Null(modal.icon); // not supplied: drawn from its name where it is shown
        // A reference to another description yields the loader's one shared template and is not
        // cloned along with the copy.
        Assert.Same(loader.Template("Screens/Header"), modal.rowTemplate);
        Assert.Equal("panel_frame", copy.transform.Find("Panel")!.GetComponent<Image>()!.spriteName);

        // The include sits in place with its own tree, placed by the including node.
        var top = (RectTransform)copy.transform.Find("Top")!;
        Assert.Equal("Header", top.Find("Caption")!.GetComponent<Text>()!.text);
        Assert.Equal(new System.Numerics.Vector2(0, 120), top.sizeDelta);
        Assert.False(copy.transform.Find("Panel/Sound")!.gameObject.activeSelf);
        // The toggle's state is applied although its object is inactive.
        Assert.True(copy.transform.Find("Panel/Sound")!.GetComponent<Toggle>()!.isOn);

        // Bindings were re-pointed at the copy: a click runs the copy's methods, in order.
        host.Step();
        // One click must run both bound methods: Close adds one entry to calls, and Count takes
        // count from the described 3 to 4.
        host.Click(375, 667 + 200 - 20 - 40);
        Assert.Equal(["Close"], modal.calls);
        Assert.Equal(4, modal.count);
        Assert.Empty(template.GetComponent<SampleModal>()!.calls);
        _ = canvas;
    }

    [Fact]
    public void A_scene_description_is_found_by_scene_name()
    {
        // The host made by the field is shut down before a second one starts. The test class
        // disposes it again at the end, so Dispose has to tolerate a second call.
        host.Dispose();
        // The loader is installed during configure so that the start scene's name can already be
        // resolved to its description.
        using var sceneHost = new HeadlessHost("SampleScene", configure: () => ScreenLoader.Install(Registry(), Fixtures));
        var modal = GameObject.Find("/UI/Modal");
        Assert.NotNull(modal);
        sceneHost.Step();
        Assert.True(modal!.GetComponent<SampleModal>()!.awoke);
        Assert.NotNull(EventSystem.current);
        Assert.Contains(sceneHost.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "おしらせ");
    }

    [Fact]
    public void The_validator_passes_sound_descriptions_and_reports_each_kind_of_fault()
    {
        var issues = ScreenLoader.Validate(Registry(), Fixtures);
        // Only paths under Faulty/ may have issues, so a new fixture that is wrong on purpose
        // belongs there or it breaks this test.
        Assert.DoesNotContain(issues, i => !i.ResourcePath.StartsWith("Faulty/"));

        var everything = issues.Where(i => i.ResourcePath == "Faulty/Everything").ToList();
        // Looks for one issue of the given kind whose message contains the text; on failure it
        // prints the whole list, which shows whether the kind or the wording changed.
        void Has(IssueKind kind, string text) =>
            Assert.True(everything.Any(i => i.Kind == kind && i.Message.Contains(text)), $"missing {kind} '{text}' in:\n{string.Join("\n", everything)}");
        Has(IssueKind.UnknownType, "NoSuchWidget");
        Has(IssueKind.UnknownField, "txet");
        Has(IssueKind.UnresolvedReference, "Missing/Node");
        Has(IssueKind.UnresolvedReference, "Screens/Nowhere");
        Has(IssueKind.BadValue, "integer");
        Has(IssueKind.BadValue, "Fourth");
        Has(IssueKind.BadAsset, "names no asset");
        // Two different binding faults: a node that exists but offers no such method, and a node
        // that does not exist.
        Has(IssueKind.UnresolvedBinding, "no component on 'Child' has a public method 'Close'");
        Has(IssueKind.UnresolvedBinding, "'Nobody' does not exist");
        Has(IssueKind.UnresolvedInclude, "Screens/Absent");
        // Descriptions that include each other must end in a reported issue, not in endless
        // recursion.
        Has(IssueKind.UnresolvedInclude, "include cycle");
        Assert.Contains(issues, i => i.Kind == IssueKind.Format && i.ResourcePath == "Faulty/Broken");

        // Passing the same assembly twice makes its paths appear twice, which is the simplest way
        // to provoke a duplicate.
        var twice = ScreenLoader.Validate(Registry(), Fixtures, Fixtures);
        Assert.Contains(twice, i => i.Kind == IssueKind.DuplicatePath && i.Message.Contains("Screens/Sample"));
        // The list holds the validator's working object if one was left in the scene and is empty
        // otherwise; since the predicate accepts anything, a leftover fails the test.
        Assert.DoesNotContain(GameObject.Find("/(validation)") is { } leftover ? [leftover] : Array.Empty<GameObject>(), _ => true);
    }

    [Fact]
    public void A_faulty_description_is_refused_with_its_faults_and_unregistered_names_never_resolve()
    {
        var loader = ScreenLoader.Install(Registry(), Fixtures);
        var e = Assert.Throws<ScreenDescriptionException>(() => loader.Template("Faulty/Everything"));
        Assert.Contains("NoSuchWidget", e.Message);
        // A path with no description gives null, while one with faults throws.
        Assert.Null(Resources.Load<GameObject>("Screens/NotThere"));

        var set = new DescriptionSet();
        // Neither a .NET type nor an engine type under its full name resolves: lookup goes by
        // registered names, not by reflection.
        set.AddText("X", """{ "components": [ { "type": "System.IO.File" }, { "type": "Engine.UI.Button" } ] }""");
        var issues = ScreenLoader.Validate(set, ComponentTypeRegistry.WithEngineTypes());
        Assert.Equal(2, issues.Count(i => i.Kind == IssueKind.UnknownType));
        // A path can be added once only, and it may not climb out with a parent segment.
        Assert.Throws<ScreenDescriptionException>(() => set.AddText("X", "{}"));
        Assert.Throws<ScreenDescriptionException>(() => set.AddText("../escape", "{}"));
    }

    [Fact]
    public void Every_widget_can_be_written_in_a_description()
    {
        ScreenLoader.Install(Registry(), Fixtures);
        var screen = Object.Instantiate(Resources.Load<GameObject>("Screens/AllWidgets")!);
        host.Step(2);
        Assert.Equal(ImageType.Sliced, screen.transform.Find("Frame")!.GetComponent<Image>()!.type);
        Assert.Equal("frame", screen.transform.Find("Frame")!.GetComponent<Image>()!.spriteName);
        Assert.Equal(ImageType.Filled, screen.transform.Find("Gauge")!.GetComponent<Image>()!.type);
        var tabs = screen.GetComponentsInChildren<Toggle>();
        Assert.Equal([true, false], tabs.Select(t => t.isOn));
        // Both toggles must refer to the one group on the copy's root.
        Assert.All(tabs, t => Assert.Same(screen.GetComponent<ToggleGroup>(), t.group));
        var slider = screen.GetComponentInChildren<Slider>()!;
        Assert.Equal(4f, slider.value);
        // A value of 4 puts the right edge of the fill at 0.4 of the width, so the slider has
        // already positioned its fill.
        Assert.Equal(0.4f, slider.fillRect!.anchorMax.X, 3);
        Assert.Equal("いいえ", screen.transform.Find("Pick/Caption")!.GetComponent<Text>()!.text);
        Assert.Equal("なまえ", screen.transform.Find("Name/Text")!.GetComponent<Text>()!.text);
        // The hint is switched off because the field already has text.
        Assert.False(screen.transform.Find("Name/Hint")!.GetComponent<Text>()!.enabled);
        var scroll = screen.GetComponentInChildren<ScrollRect>()!;
        Assert.Same(screen.transform.Find("List/Content"), scroll.content);
        Assert.Equal(0.5f, scroll.verticalScrollbar!.size, 3); // 500 view over 1000 content
        Assert.Equal(6, screen.GetComponentInChildren<RecycleScroll>()!.cells.Count);
        // Asking for Shadow also returns the Outline, which derives from it, and the order follows
        // the description.
        var effects = screen.transform.Find("Label")!.GetComponents<Shadow>();
        Assert.Equal([true, false], effects.Select(e => e.enabled)); // the outline, then the switched-off shadow
        Assert.IsType<Outline>(effects[0]);
        Assert.Contains(host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "赤");
    }
}
