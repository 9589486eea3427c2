/*
 * Checks where the layout puts rectangles, how scale and group alpha reach the draw list, and
 * which object a tap hits. The tests build small trees on a 750 x 1334 canvas, step the host so
 * that layout and drawing run, then compare draw commands or ask UISystem.HitTest. Positions given
 * to Ui.Node have y pointing up, while the draw list has y pointing down from the top left, so
 * expected values are converted by hand.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares to two decimals, since scaled and anchored positions are float sums.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void Anchors_and_pivots_place_stretched_and_fixed_rects()
    {
        var canvas = Ui.Canvas();
        // Stretched with 50/100 insets each side, moved by (10, 20) (y up).
        var panel = Ui.Node(canvas, "Panel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(-100, -200));
        // Fixed 100 x 50 hanging from the panel's top-left corner, 20 in and 30 down.
        var badge = Ui.Node(panel, "Badge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(100, 50));
        // Stretched along the bottom, pivot at the bottom-right: the 20 it is short of the width stays on the left.
        var bar = Ui.Node(panel, "Bar", new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(-20, 40));
        Ui.Image(panel); Ui.Image(badge); Ui.Image(bar);
        host.Step();

        // 750 - 100 and 1334 - 200 give the size. The centre is (375 + 10, 667 - 20) = (385, 647),
        // the y offset being subtracted because up is negative on the screen; half the size off
        // that gives (60, 80).
        AssertRect(new RectF(60, 80, 650, 1134), Ui.Command(host.DrawList, "Panel").Rect);
        AssertRect(new RectF(80, 110, 100, 50), Ui.Command(host.DrawList, "Badge").Rect);
        AssertRect(new RectF(80, 1214 - 40, 630, 40), Ui.Command(host.DrawList, "Bar").Rect);
        Assert.Equal(new Vector2(650, 1134), panel.size);
        // The local rectangle is measured from the pivot. With the pivot at the bottom right, the
        // whole width lies at negative x.
        Assert.Equal(new RectF(-630, 0, 630, 40), bar.rect);

        // The parent grows: the stretched child follows, the fixed one keeps its size at its anchor.
        panel.sizeDelta = new Vector2(-50, -200);
        host.Step();
        // The panel grows by 50 around its centre pivot, so its left edge moves 25 to the left and
        // takes the badge along from 80 to 55.
        AssertRect(new RectF(35, 80, 700, 1134), Ui.Command(host.DrawList, "Panel").Rect);
        AssertRect(new RectF(55, 110, 100, 50), Ui.Command(host.DrawList, "Badge").Rect);

        // A screen point maps into the badge's local space (pivot at its top-left).
        Assert.True(badge.ScreenPointToLocal(new Vector2(65, 120), out var local));
        Assert.Equal(10, local.X, 3);
        Assert.Equal(-10, local.Y, 3);
        Assert.True(badge.ContainsScreenPoint(new Vector2(150, 159)));
        // The badge ends at y = 110 + 50 = 160, so 159 is inside and 161 is not.
        Assert.False(badge.ContainsScreenPoint(new Vector2(150, 161)));
    }

    [Fact]
    public void Scale_and_direct_local_moves_carry_into_the_draw_list()
    {
        var canvas = Ui.Canvas();
        var box = Ui.At(canvas, "Box", 375, 667, 100, 100);
        Ui.Image(box);
        box.localScale = new Vector3(0.5f, 2f, 1);
        host.Step();
        // Scaling works around the centre pivot: 100 x 100 becomes 50 x 200 and the centre stays
        // at (375, 667).
        AssertRect(new RectF(350, 567, 50, 200), Ui.Command(host.DrawList, "Box").Rect);

        // Moving the local position (as tweens do) moves the anchored position with it.
        box.localPosition += new Vector3(30, 0, 0);
        Assert.Equal(new Vector2(405, 667), box.anchoredPosition);
        host.Step();
        // The new centre 405 less half the scaled width, 25.
        Assert.Equal(380, Ui.Command(host.DrawList, "Box").Rect.X, 2);
    }

    [Fact]
    public void Nested_group_alpha_multiplies_and_ignore_parent_groups_starts_afresh()
    {
        var canvas = Ui.Canvas();
        var outer = Ui.Stretch(canvas, "Outer");
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Ui.Stretch(outer, "Inner");
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Ui.Image(Ui.Stretch(inner, "Leaf"), new ColorF(1, 0, 0, 0.8f));
        var free = Ui.Stretch(outer, "Free");
        var g = free.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.5f; g.ignoreParentGroups = true;
        Ui.Image(free);
        host.Step();
        // Both groups apply: 0.8 x 0.5 x 0.5 = 0.2, which is 51 of 255.
        Assert.Equal((byte)MathF.Round(0.8f * 0.25f * 255), Ui.Command(host.DrawList, "Leaf").Color.A);
        // Only its own 0.5 counts, 127.5 rounded to 128; with the outer group it would be about
        // 64.
        Assert.Equal((byte)128, Ui.Command(host.DrawList, "Free").Color.A);

        inner.gameObject.GetComponent<CanvasGroup>()!.alpha = 0;
        host.Step();
        // At alpha 0 the leaf gets no draw command at all, rather than an invisible one.
        Assert.DoesNotContain(host.DrawList.Commands, c => c.Owner == "Leaf");
    }

    [Fact]
    public void Hit_test_picks_the_top_most_target_and_skips_non_blocking_groups()
    {
        var low = Ui.Canvas("Low", order: 0);
        var high = Ui.Canvas("High", order: 5);
        var back = Ui.At(low, "Back", 375, 667, 300, 300); Ui.Image(back);
        var front = Ui.At(low, "Front", 375, 667, 100, 100); Ui.Image(front);
        var label = Ui.At(low, "Label", 375, 667, 100, 100);
        label.gameObject.AddComponent<Text>().text = "x"; // texts take no taps by default
        var over = Ui.At(high, "Over", 375, 667, 50, 50); Ui.Image(over);
        host.Step();

        Assert.Equal("Over", UISystem.HitTest(new Vector2(375, 667))?.name);
        // x = 410 is off Over, which ends at 400, but on both Front and Label. Label comes later
        // in the tree, so Front is found only because the text is passed over.
        Assert.Equal("Front", UISystem.HitTest(new Vector2(410, 667))?.name);
        Assert.Equal("Back", UISystem.HitTest(new Vector2(500, 667))?.name);
        Assert.Null(UISystem.HitTest(new Vector2(10, 10)));

        high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        front.gameObject.GetComponent<Image>()!.raycastTarget = false;
        host.Step();
        // Over is let through by its canvas's group and Front by its own flag, which leaves Back.
        Assert.Equal("Back", UISystem.HitTest(new Vector2(375, 667))?.name);

        // A mask limits taps to its rectangle.
        var masked = Ui.At(low, "Masked", 100, 100, 50, 50);
        masked.gameObject.AddComponent<Mask>();
        Ui.Image(masked);
        var inside = Ui.At(masked, "Wide", 0, 0, 400, 50);
        // Anchoring to the parent's centre makes Wide reach from x = -100 to 300, far beyond the
        // mask's 75 to 125.
        inside.anchorMin = inside.anchorMax = new Vector2(0.5f, 0.5f);
        inside.anchoredPosition = Vector2.Zero;
        Ui.Image(inside);
        host.Step();
        Assert.Equal("Wide", UISystem.HitTest(new Vector2(100, 100))?.name);
        // This point is on Wide but outside the mask, and Back only begins at x = 225.
        Assert.Null(UISystem.HitTest(new Vector2(200, 100)));
        var push = host.DrawList.Commands.Single(c => c.Kind == DrawKind.PushClip);
        AssertRect(new RectF(75, 75, 50, 50), push.Rect);
    }
}
