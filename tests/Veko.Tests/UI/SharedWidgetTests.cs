/*
 * Exercises small UI components on bare game objects instead of real screens. Most tests build a
 * little hierarchy with Node, add the component, step the host so that its start-up code runs, and
 * then look at graphics, sizes or child order, the last through Children. The button layer is
 * driven by published topics instead, and its replies are read from the world's log. The colour
 * test needs no objects and only compares constants.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.UI;

/// <summary>
/// Publisher and GameContext are static and shared, so these tests must not overlap with others
/// that use the bus. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(BusCollection.Name)]
public sealed class SharedWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world is fresh each time.
    /// Its service is left unstarted because no test here opens a modal.
    /// </summary>
    private readonly ModalWorld world = new(startService: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The RectTransform goes in at creation because the tests size and anchor nodes through it.
    /// Without a parent the node stays a root.
    /// </summary>
    private static GameObject Node(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void Button_layer_fades_over_a_quarter_second_announces_a_frame_later_then_changes_interactivity()
    {
        var layer = Node("Buttons");
        var group = layer.AddComponent<CanvasGroup>();
        layer.AddComponent<UIButtonContainer>();
        world.Host.Step();
        // Set by hand beforehand, so that the False asserted at the end shows the flag was cleared
        // along the way.
        GameContext.onUIViewOffMode = true;
        bool interactableAtNotice = false;
        // The handler runs inside the publish and so catches the state at that very moment.
        // Reading the group after RunUntil would be too late, as it is already switched off by
        // then.
        layer.transform.Subscribe("Main.Notice.HideUIFinished", () => interactableAtNotice = group.interactable);

        Publisher.Publish("Main.Request.HideUI");
        // 0.2 s is short of the 0.25 s fade, so alpha has to lie strictly between its two ends.
        world.Host.Advance(0.2);
        Assert.InRange(group.alpha, 0.001f, 0.999f);
        world.Host.RunUntil(() => world.Log.Count("Main.Notice.HideUIFinished") == 1, 1);
        Assert.True(interactableAtNotice);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);

        // Alpha is put back by hand so that showing has no distance left to fade, which separates
        // the length of the wait from the change in alpha.
        group.alpha = 1f;
        world.Log.Entries.Clear();
        Publisher.Publish("Main.Request.ShowUI");
        // Taken right after the request, as the zero point of the frame count below. At thirty
        // frames a second 0.25 s is 7.5 frames, so 8, and the extra frame makes 9, the middle of
        // the accepted range.
        int asked = Time.frameCount;
        world.Host.RunUntil(() => world.Log.Count("Main.Notice.ShowUIFinished") == 1, 1);
        // Already at 1, it still takes the 0.25 s and one frame more.
        Assert.InRange(world.Log.Of("Main.Notice.ShowUIFinished").Single().Frame - asked, 8, 10);
        Assert.False(GameContext.onUIViewOffMode);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);
    }

    [Theory]
    [InlineData(0.5f, 100f)]
    [InlineData(1.2f, 240f)]
    [InlineData(0f, 0f)]
    public void Bar_width_is_its_first_measured_width_times_the_value_unclamped(float value, float width)
    {
        var parent = Node("Track");
        ((RectTransform)parent.transform).sizeDelta = new Vector2(200, 20);
        var bar = Node("Bar", parent.transform);
        var rt = (RectTransform)bar.transform;
        // Anchors stretched over the parent with no size of its own give the bar the track's full
        // width of 200, which becomes its base width.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        var image = bar.AddComponent<BarImage>();
        // The first value shrinks the bar to 60. The second must still be taken from 200: 0.5
        // gives 100 and 1.2 gives 240, where measuring again would give 30 and 72.
        image.Set(0.3f);
        image.Set(value);
        Assert.Equal(200f, image.baseWidth);
        Assert.Equal(width, rt.rect.Width, 3);
        // Percentages run on a scale of 100, so 50 is half of the base width whatever value was
        // set before.
        image.SetPercentage(50);
        Assert.Equal(100f, rt.rect.Width, 3);
    }

    [Theory]
    [InlineData("なまえ", true)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Name_plate_shows_only_for_a_label_with_more_than_blanks(string? name, bool shown)
    {
        var plate = Node("Plate");
        var handler = plate.AddComponent<NameVisibleHundler>();
        handler.image = plate.AddComponent<Image>();
        handler.nameLabel = Node("Name", plate.transform).AddComponent<Text>();
        handler.nameLabel.text = name;
        world.Host.Step();
        Assert.Equal(shown, handler.image.enabled);
        // The label is flipped the other way in each case, so the plate has to keep following its
        // text and not decide once at the start.
        handler.nameLabel.text = shown ? " " : "x";
        world.Host.Step();
        Assert.Equal(!shown, handler.image.enabled);
    }

    [Fact]
    public void Toggle_image_shows_its_off_graphic_only_while_off()
    {
        var go = Node("Toggle");
        var own = go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        // Switched off before the look is added, so the look has to read the toggle's present
        // state and cannot wait for a change.
        toggle.isOn = false;
        var look = go.AddComponent<ToggleImage>();
        look.offGraphic = Node("Off", go.transform).AddComponent<Image>();
        world.Host.Step();
        Assert.True(look.offGraphic.enabled);
        Assert.Equal(0f, own.color.A);
        // No step follows, so the look must react within the change itself. Its own image is
        // hidden by alpha and stays enabled, while the off graphic is hidden by its enabled flag.
        toggle.isOn = true;
        Assert.False(look.offGraphic.enabled);
        Assert.Equal(ColorF.White, own.color);
    }

    [Fact]
    public void Status_bar_placeholders_pull_their_shared_part_in_as_last_child_and_switch_off()
    {
        var holder = Node("Holder");
        var own = holder.AddComponent<Image>();
        Node("Existing", holder.transform);
        var add = holder.AddComponent<AddCoinPkpkStatusBar>();
        world.Host.Step(3);
        Assert.False(own.enabled);
        Assert.False(add.enabled);
        Assert.Equal(["Existing", "CoinPkpkStatusBar"], Children(holder));

        // This holder has neither an image nor children, and the shared part must still arrive.
        var ticket = Node("Ticket");
        ticket.AddComponent<AddAttractionCoinTicketStatusBar>();
        world.Host.Step(3);
        Assert.Equal(["AttractionCoinTicketStatusBar"], Children(ticket));
    }

    [Fact]
    public void Flying_blocks_go_behind_the_children_of_an_image_only()
    {
        var image = Node("Back");
        image.AddComponent<Image>();
        Node("Front", image.transform);
        var blocks = image.AddComponent<AddFlyingBlocks>();
        var bare = Node("Bare");
        bare.AddComponent<AddFlyingBlocks>();
        world.Host.Step(3);
        // Being first in sibling order is what puts the blocks behind Front. Unlike the status bar
        // placeholders, this component stays enabled afterwards.
        Assert.Equal(["FlyingBlocks", "Front"], Children(image));
        Assert.True(blocks.enabled);
        Assert.Empty(Children(bare));
    }

    [Theory]
    [InlineData("bg_habitory_marker", true)]
    [InlineData("bg_other", false)]
    public void Habitory_background_is_swapped_in_only_when_the_panel_shows_the_marked_picture(string shown, bool swapped)
    {
        var marker = new Texture("bg_habitory_marker", 1, 1, new byte[4]);
        var screen = Node("Screen");
        var panel = Node("Panel", screen.transform).AddComponent<Image>();
        // The marked case uses the very texture given as changeBG, and the other differs in both
        // name and object, so the test holds for a comparison by either.
        panel.sprite = shown == marker.Name ? marker : new Texture(shown, 1, 1, new byte[4]);
        screen.AddComponent<HabitorySystemBGChanger>().changeBG = marker;
        world.Host.Step(3);
        // The new background goes in first, and the old panel stays in the hierarchy with only its
        // image disabled.
        Assert.Equal(swapped ? ["HabitorySystemBG", "Panel"] : ["Panel"], Children(screen));
        Assert.Equal(!swapped, panel.enabled);
    }

    [Fact]
    public void Colour_constants()
    {
        Assert.Equal(new ColorF(0.51765f, 0.24706f, 0.21569f, 0.5f), Colors.Brown.half);
        Assert.Equal(0f, Colors.Brown.clear.A);
        Assert.Equal(new Color32(0x23, 0x43, 0x68, 0xFF), CommonColor.DarkBlue.ToColor32());
        Assert.Equal(new Color32(0xF5, 0x3F, 0x00, 0xFF), CommonColor.Red.ToColor32());
        Assert.Equal(new Color32(0xFF, 0xF5, 0x52, 0xFF), CommonColor.Yellow.ToColor32());
        // The tag spells the same red as the bytes F5 3F 00 above, so the two constants have to be
        // changed together.
        Assert.Equal("<color=#f53f00>", CommonString.Red);
    }

    /// <summary>
    /// Gives direct children only, in sibling order, because the tests check where a part was
    /// inserted as well as that it exists.
    /// </summary>
    private static List<string> Children(GameObject go)
    {
        var names = new List<string>();
        for (int i = 0; i < go.transform.childCount; i++) names.Add(go.transform.GetChild(i).name);
        return names;
    }
}
