namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything else, after the camera canvases.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn for a camera, under the overlay canvases.</summary>
    ScreenSpaceCamera,
}
