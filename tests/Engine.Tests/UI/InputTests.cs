/*
 * Checks that taps, drags and keys sent to a headless host reach the right control and have the
 * right effect. The constructor sets up one canvas and the event system, and each test adds its
 * own controls, sends input through the host, lets frames run and reads the state of the controls,
 * the listeners' records or the draw list. MakeButton, MakeScroll and Drag hold the set-up and
 * gestures that several tests share. Input is tested against what a frame has laid out and drawn,
 * so the order of host.Step and the input calls matters.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RectTransform canvas;

    public InputTests()
    {
        // Buttons, toggles and the rest sit on this canvas; without the event system behind
        // Ui.Events there is nothing to hand them the input.
        canvas = Ui.Canvas();
        Ui.Events();
    }

    public void Dispose() => host.Dispose();

    private Button MakeButton(string name, float x, float y)
    {
        var rt = Ui.At(canvas, name, x, y, 200, 80);
        // The image gives the button something that is drawn and can be hit.
        Ui.Image(rt);
        return rt.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void A_click_on_a_button_calls_its_listener_once_and_only_while_it_is_usable()
    {
        var button = MakeButton("OK", 375, 600);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Click(375, 600);
        host.Step(3);
        Assert.Equal(1, clicks);

        host.Click(600, 1200); // elsewhere
        Assert.Equal(1, clicks);

        // Three switches are tried one at a time, each of the first two being put back before the
        // next click, so that every one must stop the click by itself.
        button.interactable = false;
        host.Click(375, 600);
        button.interactable = true;
        button.enabled = false;
        host.Click(375, 600);
        button.enabled = true;
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        host.Click(375, 600);
        Assert.Equal(1, clicks);

        Destroy(button.GetComponent<CanvasGroup>());
        // The group is removed and a frame runs first, so that only the disabled event system can
        // be what stops the last click.
        host.Step();
        EventSystem.current!.enabled = false;
        host.Click(375, 600);
        Assert.Equal(1, clicks);
    }

    private static void Destroy(Object? o) => Object.Destroy(o);

    [Fact]
    public void A_canvas_whose_ray_caster_is_off_lets_taps_through_to_the_canvas_below()
    {
        var below = MakeButton("Below", 375, 600);
        var top = Ui.Canvas("Top", order: 5);
        var caster = top.gameObject.AddComponent<GraphicRaycaster>();
        var nested = Ui.Stretch(top, "Nested");
        // Cover sits on a nested canvas with its own sorting, so the test also shows that turning
        // off the outer canvas's caster lets taps through what the nested one draws.
        nested.gameObject.AddComponent<Canvas>().overrideSorting = true;
        Ui.Image(Ui.Stretch(nested, "Cover"));
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);

        host.Click(375, 600);
        // The cover takes the tap although it has no listener of its own.
        Assert.Equal(0, belowClicks);
        caster.enabled = false;
        host.Step(); // taps hit what the last frame drew
        host.Click(375, 600);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void Press_look_shows_while_held_and_a_drag_off_the_button_still_releases_it()
    {
        var button = MakeButton("Hold", 375, 600);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.PointerDown(375, 600);
        host.Step(2);
        Assert.True(button.isPressed);
        // The image is white by default, so a red value below 255 means the pressed tint has been
        // applied.
        Assert.Contains(host.DrawList.Commands, c => c.Owner == "Hold" && c.Color.R < 255);
        // The button spans y 560 to 640, so 900 is well outside it.
        host.PointerMove(375, 900);
        host.PointerUp(375, 900);
        host.Step(2);
        Assert.False(button.isPressed);
        Assert.Equal(0, clicks); // released elsewhere: no click
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on()
    {
        var groupGo = Ui.Stretch(canvas, "Tabs");
        var group = groupGo.gameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var rt = Ui.At(groupGo, $"Tab{i}", 150 + i * 220, 300, 200, 80);
            Ui.Image(rt);
            var t = rt.gameObject.AddComponent<Toggle>();
            // A for loop has one shared variable, so listeners that captured i itself would all
            // report 3.
            int n = i;
            t.onValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            t.group = group;
            toggles.Add(t);
        }
        host.Step();
        // Nothing has been clicked: the group has turned on its first toggle by itself, which is
        // the "0:True" in the list below.
        Assert.Equal([true, false, false], toggles.Select(t => t.isOn));

        host.Click(370, 300);
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        host.Click(370, 300); // the one that is on stays on
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        // The old toggle reports off before the new one reports on, and the second click on the
        // same tab adds nothing.
        Assert.Equal(["0:True", "0:False", "1:True"], changes);

        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // Tab1 went off as well, and that change is silent too, so the count is still 3.
        Assert.Equal(3, changes.Count);
    }

    /// <summary>
    /// The view covers y 467 to 867 and the content is 1200 high, hung from the view's top edge.
    /// Its anchored Y is therefore the distance scrolled: 0 at the top, 1200 - 400 = 800 at the
    /// bottom.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakeScroll(MovementType movement)
    {
        var view = Ui.At(canvas, "View", 375, 667, 400, 400);
        Ui.Image(view);
        view.gameObject.AddComponent<Mask>();
        var content = Ui.Node(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        return (scroll, content);
    }

    /// <summary>
    /// Each move gets a frame of its own, so the scroll view sees a steady motion rather than one
    /// jump. Fewer steps over the same distance make a faster drag. The last step lands exactly on
    /// toY.
    /// </summary>
    private void Drag(float x, float fromY, float toY, int steps = 10)
    {
        host.PointerDown(x, fromY);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(x, fromY + (toY - fromY) * i / steps);
            host.Step();
        }
        host.PointerUp(x, toY);
        host.Step();
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_the_content_and_it_stops_at_its_edges()
    {
        var (scroll, content) = MakeScroll(MovementType.Elastic);
        host.Step();
        // 1 means the top and 0 the bottom, the reverse of the anchored Y.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        Drag(375, 800, 600); // pull up 200 px: content moves up
        Assert.InRange(content.anchoredPosition.Y, 150, 260);
        // Time for the movement to die down; the checks below hold only for content at rest.
        host.Advance(3);
        float settled = content.anchoredPosition.Y;
        Assert.InRange(settled, 200, 800);

        Drag(375, 850, 300, steps: 5); // far past the bottom edge
        host.Advance(5);
        // An elastic view may go past its edge for a while, so only the resting place is checked,
        // not the way there.
        Assert.Equal(800, content.anchoredPosition.Y, 1); // 1200 content - 400 view
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        Drag(375, 480, 1330, steps: 5); // back past the top edge
        host.Advance(5);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_clamped_scroll_view_never_leaves_its_edges_and_a_scrollbar_follows()
    {
        var (scroll, content) = MakeScroll(MovementType.Clamped);
        var barRt = Ui.At(canvas, "Bar", 600, 667, 20, 400);
        var handle = Ui.Stretch(barRt, "Handle");
        Ui.Image(handle);
        var bar = barRt.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        scroll.verticalScrollbar = bar;
        host.Step();

        host.PointerDown(375, 500);
        host.Step();
        float max = 0;
        for (int i = 1; i <= 20; i++)
        {
            host.PointerMove(375, 500 - i * 60);
            host.Step();
            // The furthest point of all frames is kept, because an overshoot that sprang back
            // would not show in the final position. The pointer travels 20 x 60 = 1200 px, 400
            // more than there is to scroll.
            max = MathF.Max(max, content.anchoredPosition.Y);
        }
        host.PointerUp();
        host.Advance(2);
        Assert.Equal(800, max, 1);
        Assert.Equal(800, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, bar.value, 3);
        // The handle's size is the visible share of the content, 400 / 1200.
        Assert.Equal(1f / 3f, bar.size, 3);

        bar.value = 1f; // the bar drives the view too
        host.Step();
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_tap_inside_a_scroll_view_still_clicks_and_a_drag_does_not()
    {
        var (_, content) = MakeScroll(MovementType.Elastic);
        // The cell fills the top 100 px of the content, y 467 to 567 on the screen, so both the
        // tap and the drag start on the button at 520.
        var cell = Ui.Node(content, "CellButton", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        Ui.Image(cell);
        int clicks = 0;
        cell.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.Step();
        host.Click(375, 520);
        Assert.Equal(1, clicks);
        Drag(375, 520, 420);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_input_field_and_dropdown_take_input()
    {
        var sRt = Ui.At(canvas, "Volume", 375, 200, 400, 40);
        var fill = Ui.Stretch(sRt, "Fill"); Ui.Image(fill);
        Ui.Image(sRt);
        var slider = sRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The control runs from x = 175 to 575, so a tap at 275 asks for 0.25 x 10 = 2.5 before
        // rounding.
        slider.maxValue = 10; slider.wholeNumbers = true;
        float seen = -1;
        slider.onValueChanged.AddListener(v => seen = v);
        host.Click(275, 200); // a quarter along
        Assert.Equal(2f, slider.value); // 2.5 rounds to even
        Assert.Equal(2f, seen);
        // The fill follows the rounded value, 2 of 10, not the 0.25 the tap pointed at.
        Assert.Equal(0.2f, fill.anchorMax.X, 3);

        var fRt = Ui.At(canvas, "Name", 375, 400, 400, 60);
        Ui.Image(fRt);
        var label = Ui.Stretch(fRt, "Label").gameObject.AddComponent<Text>();
        var field = fRt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 5;
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);
        host.TypeText("ignored");
        host.Step();
        // Text typed while no field has the focus is lost; it is not kept for the field that is
        // clicked next.
        Assert.Equal("", field.text);
        host.Click(375, 400);
        Assert.True(field.isFocused);
        // The line break is neither stored nor taken as Enter: the field still accepts the text
        // typed after it.
        host.TypeText("ともだち\n");
        host.Step();
        host.TypeText("のなまえ");
        host.Step();
        // Four characters were there and the limit is 5, so only the first of the four new ones
        // fits.
        Assert.Equal("ともだちの", field.text);
        host.PressKey(Engine.Input.KeyCode.Backspace);
        // The label is checked here rather than the field, to show that it follows the edits.
        Assert.Equal("ともだち", label.text);
        host.PressKey(Engine.Input.KeyCode.Enter);
        Assert.Equal("ともだち", ended);
        Assert.False(field.isFocused);

        var dRt = Ui.At(canvas, "Pick", 375, 700, 300, 60);
        Ui.Image(dRt);
        var caption = Ui.Stretch(dRt, "Caption").gameObject.AddComponent<Text>();
        var dd = dRt.gameObject.AddComponent<Dropdown>();
        dd.options = ["A", "B", "C"];
        dd.captionText = caption;
        host.Step();
        Assert.Equal("A", caption.text);
        host.Click(375, 700);
        Assert.True(dd.expanded);
        // The control ends at y = 730 and the options are 60 high, so the second runs from 790 to
        // 850 and 820 is its middle.
        host.Click(375, 730 + 60 + 30); // the second option, below the control
        Assert.Equal(1, dd.value);
        Assert.Equal("B", caption.text);
        host.Step();
        Assert.False(dd.expanded);
    }

    [Fact]
    public void Fast_typing_keeps_every_character_and_every_key_press_even_several_in_one_frame_or_in_back_to_back_frames()
    {
        var rt = Ui.At(canvas, "Code", 375, 400, 400, 60);
        Ui.Image(rt);
        Ui.Stretch(rt, "Label").gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        host.Click(375, 400);
        Assert.True(field.isFocused);

        // Characters 12 ms apart: several fall between two frames.
        host.TypeText("123456");
        host.Step();
        Assert.Equal("123456", field.text);

        // Two Backspace presses between two frames remove two characters...
        host.TapKey(Engine.Input.KeyCode.Backspace);
        host.TapKey(Engine.Input.KeyCode.Backspace);
        host.Step();
        Assert.Equal("1234", field.text);
        // ...and a press in each of two frames in a row (never seen up in between) removes one each.
        host.KeyDown(Engine.Input.KeyCode.Backspace);
        // No KeyUp is sent between the two KeyDown calls, so each one has to count as a press of
        // its own.
        host.Step();
        host.KeyDown(Engine.Input.KeyCode.Backspace);
        host.Step();
        Assert.Equal("12", field.text);
        // Held without a new press, nothing more goes.
        host.Step();
        Assert.Equal("12", field.text);
        host.KeyUp(Engine.Input.KeyCode.Backspace);

        host.TapKey(Engine.Input.KeyCode.Enter);
        host.Step();
        Assert.False(field.isFocused);
    }

    /// <summary>A focused field shows a caret after its text that blinks on game time; a password field shows dots, never its text.</summary>
    [Theory]
    [InlineData(false, "ab12", "ab12")]
    [InlineData(true, "ab12", "●●●●")]
    public void A_focused_field_blinks_a_caret_after_its_text_and_a_password_shows_dots(bool password, string typed, string shown)
    {
        var rt = Ui.At(canvas, "Secret", 375, 400, 400, 60);
        Ui.Image(rt);
        var label = Ui.Stretch(rt, "Label").gameObject.AddComponent<Text>();
        // Left alignment makes the text start at the label's left edge, which the caret check
        // below relies on.
        label.alignment = TextAnchor.MiddleLeft;
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.contentType = password ? InputContentType.Password : InputContentType.Standard;
        host.Step();
        Assert.False(field.caretShown);
        host.Click(375, 400);
        host.TypeText(typed);
        host.Step();
        Assert.Equal((typed, shown), (field.text, label.text));
        var drawn = host.DrawList.Commands.Where(c => c.Kind == Engine.Rendering.DrawKind.Text).Select(c => c.Text!).ToList();
        Assert.Contains(shown, drawn);
        // The typed text must not be part of any drawn text, whichever object draws it.
        if (password) Assert.DoesNotContain(drawn, t => t.Contains(typed, StringComparison.Ordinal));

        Assert.True(field.caretShown);
        Assert.Contains(host.DrawList.Commands, c => c.Owner == "Caret");
        var caret = (RectTransform)label.transform.Find("Caret")!;
        // The caret's X counts from the label's centre. The label is 400 wide, so its text starts
        // at -200 and ends at -200 plus its width; the caret may stand up to 6 px after that.
        Assert.InRange(caret.anchoredPosition.X, -200 + label.preferredWidth - 1, -200 + label.preferredWidth + 6);
        // The extra 0.05 s puts both checks shortly after a flip, not right on it: hidden after
        // one blink period, shown again after two.
        host.Advance(InputField.CaretBlinkSeconds + 0.05);
        Assert.False(field.caretShown);
        host.Advance(InputField.CaretBlinkSeconds);
        Assert.True(field.caretShown);

        host.TapKey(Engine.Input.KeyCode.Enter);
        host.Step();
        Assert.False(field.caretShown);
    }
}
