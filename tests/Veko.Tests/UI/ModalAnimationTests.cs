/*
 * Checks the open and close animations of the modal base classes frame by frame, and what the
 * common message modal shows. Build makes a canvas with a Panel child and adds the modal to it;
 * Run starts an animation as a routine on a separate object. A routine runs to its first yield at
 * once, so a test can read the starting values right after Run, then moves the world's host on and
 * reads the later ones. Time scale and frame rate are global settings that some tests change.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because they share static
/// state such as Time and Application.
/// </summary>
[Collection(BusCollection.Name)]
public sealed class ModalAnimationTests : IDisposable
{
    private readonly ModalWorld world = new(startService: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Adds nothing to its base, like the three classes below, so a test sees the base class's
    /// animation alone.
    /// </summary>
    private sealed class TestFade : FadeModalBase { }

    private sealed class TestBounce : BounceModalBase { }

    private sealed class TestScaling : ScalingModalBase { }

    private sealed class TestSlide : SlideModalBase { }

    /// <summary>
    /// Gives the routines an owner apart from the modal under test.
    /// </summary>
    private sealed class Runner : Behaviour { }

    /// <summary>
    /// The modal is added last, when the canvas, the group and the Panel child already exist. The
    /// panel is handed out because the bounce, scaling and slide tests read its transform, while
    /// fades are read from the root's group.
    /// </summary>
    private static T Build<T>(out GameObject panel) where T : ModalBase, new()
    {
        var root = new GameObject(typeof(T).Name, typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(root.transform, false);
        return root.AddComponent<T>();
    }

    private static Routine Run(IEnumerator routine) => new GameObject("runner").AddComponent<Runner>().StartRoutine(routine);

    [Fact]
    public void Fade_shows_alpha_0_on_its_first_frame_and_exactly_1_once_the_play_time_has_passed()
    {
        var modal = Build<TestFade>(out _);
        var group = modal.GetComponent<CanvasGroup>()!;
        // A value that is neither end of the fade, so the 0 read below must come from Opening
        // itself.
        group.alpha = 0.5f;
        var routine = Run(modal.Opening());
        Assert.Equal(0f, group.alpha);
        var seen = new List<float>();
        while (routine.IsRunning)
        {
            world.Host.Step();
            seen.Add(group.alpha);
        }
        // 30 frames a second: 1/30, 2/30, 3/30 below 0.125 s, the fourth frame ends it.
        Assert.Equal(4, seen.Count);
        Assert.Equal(1f, seen[^1]);
        Assert.All(seen.Take(3), a => Assert.InRange(a, 0.01f, 0.99f));
        // Equal to its sorted copy means that alpha does not drop from one frame to the next.
        Assert.True(seen.SequenceEqual(seen.Order()), string.Join(", ", seen));

        var close = Run(modal.Closing());
        Assert.Equal(1f, group.alpha);
        world.Host.RunUntil(() => close.IsDone, 1);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void One_frame_longer_than_the_play_time_ends_the_fade_in_one_step()
    {
        var modal = Build<TestFade>(out _);
        var group = modal.GetComponent<CanvasGroup>()!;
        // A frame now lasts 0.25 s, twice the fade's 0.125 s, so the first step must land on
        // exactly 1 and not beyond it.
        Application.targetFrameRate = 4;
        var routine = Run(modal.OpenAnimation());
        Assert.Equal(0f, group.alpha);
        world.Host.Step();
        Assert.Equal(1f, group.alpha);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Fade_follows_scaled_time_and_gameeffect_fades_any_group()
    {
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        // With scaled time stopped, ten frames leave alpha at its start of 1; the fade moves on to
        // 0.2 after the scale is back at 1.
        Time.timeScale = 0;
        var routine = Run(new GameEffect().Fade(group, 1f, 0.2f, 0.125f));
        world.Host.Step(10);
        Assert.Equal(1f, group.alpha);
        Time.timeScale = 1;
        world.Host.RunUntil(() => routine.IsDone, 1);
        Assert.Equal(0.2f, group.alpha);
    }

    [Fact]
    public void Bounce_opens_from_96_percent_and_closes_to_70_percent_of_the_scale_it_starts_with()
    {
        var modal = Build<TestBounce>(out var panel);
        // Three different factors show that the animation multiplies the panel's own scale: 96
        // percent of 2 and 3 is 1.92 and 2.88, while z stays 5.
        panel.transform.localScale = new Vector3(2, 3, 5);
        var open = Run(modal.Opening());
        AssertScale(new Vector3(1.92f, 2.88f, 5), panel.transform.localScale);
        world.Host.RunUntil(() => open.IsDone, 1);
        // The clock has been running just for this opening, so Now is its length, give or take a
        // frame.
        Assert.InRange(world.Host.Now, 0.29, 0.34);
        // Read one frame after the routine ends, so the scale must hold once the animation is
        // over.
        world.Host.Step();
        Assert.Equal(new Vector3(2, 3, 5), panel.transform.localScale);

        // A new scale between opening and closing shows that Closing starts from the current one:
        // 70 percent of 4 and 2 is 2.8 and 1.4.
        panel.transform.localScale = new Vector3(4, 2, 7);
        var close = Run(modal.Closing());
        world.Host.RunUntil(() => close.IsDone, 1);
        world.Host.Step();
        AssertScale(new Vector3(2.8f, 1.4f, 7), panel.transform.localScale);
    }

    /// <summary>
    /// X and Y are products of floats and get a small tolerance. Z must be left untouched, so it is
    /// compared exactly.
    /// </summary>
    private static void AssertScale(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
        Assert.Equal(expected.Z, actual.Z);
    }

    /// <summary>
    /// Unlike the bounce, x runs between the fixed values 0.7 and 1, whatever the panel had: the 9
    /// set here is gone on the first frame. The second case has unusual y and z values to show that
    /// both are kept, even a negative one.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, -3f)]
    public void Scaling_stretches_x_only_and_keeps_y_and_z(float y, float z)
    {
        var modal = Build<TestScaling>(out var panel);
        panel.transform.localScale = new Vector3(9, y, z);
        var open = Run(modal.Opening());
        Assert.Equal(new Vector3(0.7f, y, z), panel.transform.localScale);
        world.Host.Step();
        Assert.InRange(panel.transform.localScale.X, 0.71f, 0.99f);
        world.Host.RunUntil(() => open.IsDone, 1);
        Assert.Equal(new Vector3(1f, y, z), panel.transform.localScale);
        var close = Run(modal.Closing());
        world.Host.RunUntil(() => close.IsDone, 1);
        Assert.Equal(new Vector3(0.7f, y, z), panel.transform.localScale);
    }

    [Fact]
    public void Slide_alpha_reaches_its_end_at_half_the_play_time_while_the_target_still_moves()
    {
        var modal = Build<TestSlide>(out var panel);
        // Target, positions and play time have to be set before Opening, whose first part already
        // moves the panel to the start position.
        modal.target = panel.transform;
        modal.startPosition = new Vector3(0, -600, 0);
        modal.endPosition = Vector3.Zero;
        modal.playTime = 0.5f;
        var group = modal.GetComponent<CanvasGroup>()!;
        var open = Run(modal.Opening());
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new Vector3(0, -600, 0), panel.transform.localPosition);
        // The routine fields are set while the animation runs and null again once it has finished,
        // as checked below.
        Assert.NotNull(modal.slideRoutine);

        // Half of the 0.5 s play time: alpha is already 1, while the panel is still between -600
        // and 0.
        world.Host.Advance(0.25);
        Assert.Equal(1f, group.alpha);
        Assert.InRange(panel.transform.localPosition.Y, -599f, -1f);
        world.Host.RunUntil(() => open.IsDone, 1);
        Assert.InRange(world.Host.Now, 0.49, 0.54);
        Assert.Equal(Vector3.Zero, panel.transform.localPosition);
        Assert.Null(modal.slideRoutine);
        Assert.Null(modal.fadeRoutine);

        // Closing runs the other way, again with alpha done at half time: it reaches 0 there, and
        // the panel ends at the start position.
        var close = Run(modal.Closing());
        world.Host.Advance(0.25);
        Assert.Equal(0f, group.alpha);
        world.Host.RunUntil(() => close.IsDone, 1);
        Assert.Equal(new Vector3(0, -600, 0), panel.transform.localPosition);
    }

    /// <summary>
    /// No step follows Run, so the camera must be assigned before the routine's first yield.
    /// </summary>
    [Fact]
    public void Opening_points_the_root_canvas_at_the_main_camera()
    {
        var modal = Build<TestFade>(out _);
        Run(modal.Opening());
        Assert.Same(world.Camera, modal.GetComponent<Canvas>()!.worldCamera);
    }

    /// <summary>
    /// Data that is not a string, such as 42, clears the message just as null does, without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("メッセージです", "メッセージです")]
    [InlineData(42, null)]
    [InlineData(null, null)]
    public void Common_message_modal_shows_only_text_data(object? data, string? shown)
    {
        var modal = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>(Modal.CommonMessage)!).GetComponent<CommonMessageModal>()!;
        // Leftover text that Setup must replace in all three cases, also when there is nothing to
        // show.
        modal.message!.text = "old";
        modal.Setup(data);
        Assert.Equal(shown, modal.message.text);
    }
}
