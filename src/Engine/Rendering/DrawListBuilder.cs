namespace Engine.Rendering;

/// <summary>Builds the frame's draw list from the cameras, sprites and contributors.</summary>
internal static class DrawListBuilder
{
    internal static void Build(DrawList list)
    {
        list.Clear();
    }

    internal static void Reset()
    {
    }
}
