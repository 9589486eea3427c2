using Engine.Physics2D;

namespace Veko.Main;

/// <summary>The park's physics layers: rest spots, guide robots and sparkles, which a drag may pass over and still tap.</summary>
public static class ParkPhysics
{
    public const string ToyLocation = "ToyLocation", Ro = "Ro", Sparkle = "Sparkle";

    private static readonly (int layer, string name)[] layers = [(14, ToyLocation), (15, Ro), (16, Sparkle)];

    /// <summary>Names the layers; safe to call again.</summary>
    public static void Configure()
    {
        foreach (var (layer, name) in layers) LayerMask.SetLayerName(layer, name);
    }

    public static int Layer(string name) => layers.First(l => l.name == name).layer;

    /// <summary>The layers a drag may pass over without cancelling the tap.</summary>
    public static int OpenToyListMask => 1 << Layer(ToyLocation) | 1 << Layer(Ro) | 1 << Layer(Sparkle);
}
