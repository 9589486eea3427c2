using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The commands of the frame last drawn, so that a frame which would draw the same picture again can
/// be left alone: under software GL, redrawing an unchanged screen is nearly all of an idle window's CPU.
/// Textures compare by reference (their GPU copies are keyed the same way), text by its characters.
/// </summary>
internal sealed class FrameMemory
{
    private DrawCommand[] last = new DrawCommand[256];
    private int count = -1;
    private Color32 background;

    /// <summary>True when <paramref name="list"/> would draw differently from the list last remembered; remembers it.</summary>
    public bool Changed(DrawList list)
    {
        IReadOnlyList<DrawCommand> commands = list.Commands;
        if (count == commands.Count && background == list.Background && Same(commands)) return false;
        count = commands.Count;
        background = list.Background;
        if (last.Length < count) last = new DrawCommand[Math.Max(count, last.Length * 2)];
        for (int i = 0; i < count; i++) last[i] = commands[i];
        Array.Clear(last, count, last.Length - count);  // no old textures held
        return true;
    }

    /// <summary>Forgets the remembered frame, so the next one counts as changed.</summary>
    public void Forget() => count = -1;

    private bool Same(IReadOnlyList<DrawCommand> commands)
    {
        for (int i = 0; i < count; i++)
        {
            DrawCommand c = commands[i];
            ref readonly DrawCommand l = ref last[i];
            if (c.Kind != l.Kind || c.Rect != l.Rect || c.Color != l.Color || c.Rotation != l.Rotation
                || c.PivotX != l.PivotX || c.PivotY != l.PivotY || !ReferenceEquals(c.Texture, l.Texture)
                || c.Source != l.Source || c.FontSize != l.FontSize || !string.Equals(c.Text, l.Text, StringComparison.Ordinal))
                return false;
        }
        return true;
    }
}
