namespace Engine.Physics2D;

/// <summary>
/// Names of the 32 object layers (project data, set up by the game) and masks built from them.
/// Layer 0 is "Default". The names return to that start when the engine is reset.
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;
    private static readonly string?[] names = new string?[LayerCount];

    static LayerMask()
    {
        Clear();
        Hosting.EngineLoop.RegisterReset(Clear);
    }

    private static void Clear()
    {
        Array.Clear(names);
        names[0] = "Default";
    }

    /// <summary>Names a layer; a name may stand for one layer only.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        names[layer] = name;
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int layer) => (uint)layer < LayerCount ? names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
