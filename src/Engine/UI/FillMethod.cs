namespace Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>Radial fills are drawn as a vertical fill from the origin side (an approximation).</summary>
    Radial90,
    Radial180,
    Radial360,
}
