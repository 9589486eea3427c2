using Engine.Raylib;
using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>The check that lets the window skip a frame that would draw the same picture, without a window.</summary>
public class FrameMemoryTests
{
    private static readonly Texture Picture = new("picture", 1, 1, new byte[4]);
    private static readonly Texture SamePixels = new("picture", 1, 1, new byte[4]);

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
        Assert.True(memory.Changed(new DrawList()));
        Assert.False(memory.Changed(new DrawList()));
        memory.Forget();
        Assert.True(memory.Changed(new DrawList()));
    }
}
