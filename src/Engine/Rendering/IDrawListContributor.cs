namespace Engine.Rendering;

/// <summary>
/// Something that adds its own commands to the frame's draw list (UI canvases, particles...).
/// Register it with <see cref="DrawContributors.Add"/> while it should draw. With a target
/// camera it is sorted among that camera's sprites by sorting layer, order and depth; without
/// one it is drawn over all cameras, sorted among the other overlays by layer and order.
/// </summary>
public interface IDrawListContributor
{
    /// <summary>The camera it draws with, or null for the screen overlay.</summary>
    Camera? TargetCamera { get; }
    /// <summary>Its sorting layer's position, from <see cref="SortingLayers.GetLayerValue"/>.</summary>
    int SortingLayerValue { get; }
    int SortingOrder { get; }
    /// <summary>World z; larger is further back (only used among a camera's sprites).</summary>
    float SortDepth { get; }
    /// <summary>Adds its commands; <paramref name="view"/> maps its world to frame pixels.</summary>
    void AddDrawCommands(DrawList list, in CameraView view);
}
