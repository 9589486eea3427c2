namespace Engine.Rendering;

/// <summary>The primitives of one frame in drawing order (first is furthest back).</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new(1024);

    public IReadOnlyList<DrawCommand> Commands => commands;
    public int Count => commands.Count;
    /// <summary>Colour the frame is cleared to before the commands are drawn.</summary>
    public Color32 Background { get; set; } = Color32.Black;

    public void Clear() => commands.Clear();
    public void Add(in DrawCommand command) => commands.Add(command);
    internal void RemoveFirst(int count) => commands.RemoveRange(0, count);
}
