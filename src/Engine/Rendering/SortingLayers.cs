namespace Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. "Default" always exists; unknown names sort as "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static readonly List<string> names = new() { Default };

    /// <summary>Sets the layers back to front; "Default" is added at the front of the list when missing.</summary>
    public static void Define(params string[] backToFront)
    {
        names.Clear();
        if (Array.IndexOf(backToFront, Default) < 0) names.Add(Default);
        foreach (string n in backToFront)
            if (!names.Contains(n)) names.Add(n);
    }

    public static IReadOnlyList<string> Names => names;

    /// <summary>Position of the layer in the back-to-front order (the Default layer's when unknown).</summary>
    public static int GetLayerValue(string? name)
    {
        int i = name is null ? -1 : names.IndexOf(name);
        return i >= 0 ? i : names.IndexOf(Default);
    }

    internal static void Reset()
    {
        names.Clear();
        names.Add(Default);
    }
}
