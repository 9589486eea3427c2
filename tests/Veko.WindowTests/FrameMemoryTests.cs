/*
 * Checks how FrameMemory compares each draw list with the one it was given before: whether
 * anything visible changed, and which areas of the frame must be drawn again. Screen builds the
 * same three commands anew on each call, and the case tables hold small edits that are applied to
 * such a list. The tests first hand the memory a list to remember, then an edited one, and look at
 * the answer and the areas. A memory carries state from call to call, so the order of the Changed
 * calls in a test is part of what it checks.
 */
using Engine.Raylib;
using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>The check that lets the window skip a frame that would draw the same picture, without a window.</summary>
public class FrameMemoryTests
{
    private static readonly Texture Picture = new("picture", 1, 1, new byte[4]);
    /// <summary>
    /// Same name, size and bytes as Picture but an instance of its own: swapping the two must count
    /// as a change, so equal contents are not enough.
    /// </summary>
    private static readonly Texture SamePixels = new("picture", 1, 1, new byte[4]);

    /// <summary>
    /// The cases address the commands by index, so their order must stay: 0 is the background, 1
    /// the icon, 2 the label. The change runs last, on the finished list.
    /// </summary>
    private static DrawList Screen(Action<DrawList>? change = null, string label = "はじめる")
    {
        var list = new DrawList { Background = new Color32(10, 20, 30) };
        list.Add(DrawCommand.FillRect(new RectF(0, 0, 750, 1334), new Color32(232, 244, 224), "Background"));
        list.Add(DrawCommand.Sprite(new RectF(10, 10, 64, 64), Picture, Color32.White, "Icon"));
        list.Add(DrawCommand.TextRun(100, 200, label, 40, new Color32(132, 63, 55), "Label"));
        change?.Invoke(list);
        return list;
    }

    private static void Replace(DrawList list, int index, Func<DrawCommand, DrawCommand> change)
    {
        // The commands are copied out before Clear, which would otherwise empty the list that is
        // being read. The changed command goes back to its old index, so the order of drawing
        // stays the same.
        var commands = list.Commands.ToList();
        commands[index] = change(commands[index]);
        list.Clear();
        foreach (var c in commands) list.Add(c);
    }

    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "background", l => l.Background = Color32.Black },
        { "a command more", l => l.Add(DrawCommand.FillRect(new RectF(1, 1, 1, 1), Color32.White)) },
        { "a command less", l => { var rest = l.Commands.Take(2).ToList(); l.Clear(); rest.ForEach(c => l.Add(c)); } },
        { "moved", l => Replace(l, 1, c => { c.Rect = new RectF(11, 10, 64, 64); return c; }) },
        { "tinted", l => Replace(l, 1, c => { c.Color = new Color32(255, 255, 255, 254); return c; }) },
        { "turned", l => Replace(l, 1, c => { c.Rotation = 1; return c; }) },
        { "another texture with the same pixels", l => Replace(l, 1, c => { c.Texture = SamePixels; return c; }) },
        { "mirrored", l => Replace(l, 1, c => { c.Source = new RectF(1, 0, -1, 1); return c; }) },
        { "other text", l => Replace(l, 2, c => { c.Text = "はじめた"; return c; }) },
        { "other size", l => Replace(l, 2, c => { c.FontSize = 41; return c; }) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_is_seen(string what, Action<DrawList> change)
    {
        // The first call is true because nothing is remembered yet. The third hands in an equal
        // list built anew, which shows that the second call stored the changed list and not just
        // reported it.
        var memory = new FrameMemory();
        Assert.True(memory.Changed(Screen()));
        Assert.True(memory.Changed(Screen(change)), $"{what}: not seen");
        Assert.False(memory.Changed(Screen(change)), $"{what}: the same list again counts as changed");
    }

    [Fact]
    public void The_same_picture_built_again_is_not_drawn_again_and_forgetting_draws_it()
    {
        var memory = new FrameMemory();
        Assert.True(memory.Changed(Screen()));
        // Text built anew each frame (another string with the same characters) and another owner draw the same.
        Assert.False(memory.Changed(Screen(l => Replace(l, 0, c => { c.Owner = "Other"; return c; }), new string("はじめる".ToCharArray()))));
        // An empty list differs from the three commands before it, and then equals itself. After
        // Forget the same empty list counts as changed again, as on a new memory.
        Assert.True(memory.Changed(new DrawList()));
        Assert.False(memory.Changed(new DrawList()));
        memory.Forget();
        Assert.True(memory.Changed(new DrawList()));
    }
    private static readonly RectF WholeFrame = new(0, 0, 750, 1334);

    /// <summary>
    /// Shared edges count as held, so an area that fits a rectangle exactly passes.
    /// </summary>
    private static bool Holds(RectF outer, RectF inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    /// <summary>
    /// The rectangles are what the redrawn area must at least cover. Moved: x 10 to 74 and 30 to 94
    /// join to 10 to 94, y 10 to 74 and 12 to 76 to 10 to 76, so 84 x 66. Turned by 45 degrees
    /// about its centre (42, 42), the icon reaches 32 x 1.414 = 45 each way, so to 87, and is cut
    /// at 0 by the frame's edge. The clip case joins y 600 to 700 with 620 to 720.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, RectF[]> Areas => new()
    {
        // The icon's old and new places, and no more than a little around them.
        { "a picture moved", l => Replace(l, 1, c => { c.Rect = new RectF(30, 12, 64, 64); return c; }), [new(10, 10, 84, 66)] },
        { "a picture turned", l => Replace(l, 1, c => { c.Rotation = 45; c.PivotX = 42; c.PivotY = 42; return c; }), [new(0, 0, 87, 87)] },
        { "a label's text", l => Replace(l, 2, c => { c.Text = "はじめましょう"; return c; }), [new(100, 200, 7 * 40, 40)] },
        { "a clip moved", l => { l.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = new RectF(0, 600, 750, 100) }); l.Add(new DrawCommand { Kind = DrawKind.PopClip }); },
            [new(0, 600, 750, 120)] },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_change_in_places_is_redrawn_there_only(string what, Action<DrawList> change, RectF[] within)
    {
        var memory = new FrameMemory();
        // The clip case compares a clip with the same clip moved.
        Action<DrawList> before = what == "a clip moved"
            ? l => { l.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = new RectF(0, 620, 750, 100) }); l.Add(new DrawCommand { Kind = DrawKind.PopClip }); }
            : _ => { };
        var areas = new List<RectF>();
        Assert.True(memory.Changed(Screen(before), areas));
        // With nothing to compare against, the first list asks for the whole frame. The same areas
        // list is passed again below, where Assert.Single also shows that the earlier entry was
        // removed.
        Assert.Equal([WholeFrame], areas);
        Assert.True(memory.Changed(Screen(change), areas), $"{what}: not seen");
        var area = Assert.Single(areas);
        var old = Screen(before).Commands;
        var now = Screen(change).Commands;
        for (int i = 0; i < now.Count; i++)
        {
            // These commands are left to the rectangles in within; a turned picture, for one,
            // reaches beyond its Rect.
            if (now[i].Kind is DrawKind.Text or DrawKind.PopClip || now[i].Rotation != 0) continue;
            Assert.True(Holds(area, now[i].Rect) || now[i].Rect == old[i].Rect, $"{what}: {area} leaves out the new {now[i].Rect}");
            Assert.True(Holds(area, old[i].Rect) || now[i].Rect == old[i].Rect, $"{what}: {area} leaves out the old {old[i].Rect}");
        }
        foreach (var r in within) Assert.True(Holds(area, r), $"{what}: {area} leaves out {r}");
        // A tenth of the frame is 100050 square units. The clip case needs at least 750 x 120 =
        // 90000, so it leaves room for a margin of only a few rows.
        Assert.True(area.Width * area.Height < 0.1f * 750 * 1334, $"{what}: {area} is most of the frame");
        Assert.False(memory.Changed(Screen(change)), $"{what}: the same list again counts as changed");
    }

    /// <summary>
    /// The clip case still has three commands, so their number alone does not give the change away:
    /// the icon at index 1 has become a PushClip.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> WholeFrameChanges => new()
    {
        { "background", l => l.Background = Color32.Black },
        { "a command more", l => l.Add(DrawCommand.FillRect(new RectF(1, 1, 1, 1), Color32.White)) },
        // The label now lies within a clip it did not before: clipped anywhere it reaches.
        { "a clip opened around old commands", l => { var rest = l.Commands.ToList(); l.Clear(); l.Add(rest[0]); l.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = new RectF(0, 0, 10, 10) }); l.Add(rest[2]); } },
    };

    [Theory]
    [MemberData(nameof(WholeFrameChanges))]
    public void A_change_of_the_list_s_shape_redraws_the_whole_frame(string what, Action<DrawList> change)
    {
        var memory = new FrameMemory();
        memory.Changed(Screen());
        var areas = new List<RectF>();
        Assert.True(memory.Changed(Screen(change), areas), $"{what}: not seen");
        Assert.Equal([WholeFrame], areas);
    }

    /// <summary>
    /// Two distant changes must not be joined into one large area, and many changes must not give
    /// more than FrameMemory.MaxAreas.
    /// </summary>
    [Fact]
    public void Changes_apart_are_drawn_again_apart_and_at_most_a_few_areas_are_kept()
    {
        // A blinking light near the top and a walking friend near the bottom.
        static DrawList Park(float light, float friend)
        {
            var list = Screen();
            list.Add(DrawCommand.FillRect(new RectF(270, 300, 70, 70), new Color32(255, 255, 255, (byte)light)));
            list.Add(DrawCommand.Sprite(new RectF(friend, 750, 200, 220), Picture, Color32.White));
            return list;
        }
        var memory = new FrameMemory();
        var areas = new List<RectF>();
        memory.Changed(Park(100, 230), areas);
        Assert.True(memory.Changed(Park(102, 228), areas));
        Assert.Equal(2, areas.Count);
        // The light ends at y 370 and the friend starts at 750. The bounds on Bottom and Y show
        // that neither area stretches over to the other change.
        Assert.Contains(areas, a => Holds(a, new RectF(270, 300, 70, 70)) && a.Bottom < 750);
        // The friend covered x 230 to 430 and now covers 228 to 428, so the area has to hold 228
        // to 430, which is 202 wide.
        Assert.Contains(areas, a => Holds(a, new RectF(228, 750, 202, 220)) && a.Y > 370);

        // Ten changes apart become no more than the few areas that hold them all.
        var spread = Enumerable.Range(0, 10).Select(i => new RectF(10 + i % 2 * 600, 10 + i * 130, 20, 20)).ToList();
        DrawList Dots(int shift)
        {
            var list = Screen();
            foreach (var r in spread) list.Add(DrawCommand.FillRect(new RectF(r.X + shift, r.Y, r.Width, r.Height), Color32.White));
            return list;
        }
        memory.Changed(Dots(0), areas);
        Assert.True(memory.Changed(Dots(1), areas));
        Assert.InRange(areas.Count, 2, FrameMemory.MaxAreas);
        // Each dot moves right by 1, so its old and new places together are one unit wider than
        // the dot. Areas may be merged, but no dot may be lost.
        Assert.All(spread, r => Assert.Contains(areas, a => Holds(a, new RectF(r.X, r.Y, r.Width + 1, r.Height))));
    }

    [Fact]
    public void A_change_wholly_off_the_frame_draws_nothing()
    {
        var memory = new FrameMemory();
        memory.Changed(Screen(l => l.Add(DrawCommand.FillRect(new RectF(800, 0, 320, 160), Color32.White))));
        // Both places start right of the frame's edge at 750, so the rectangle's move from 800 to
        // 799.8 changes no visible pixel.
        Assert.False(memory.Changed(Screen(l => l.Add(DrawCommand.FillRect(new RectF(799.8f, 0, 320, 160), Color32.White)))));
    }
}
