namespace Engine.UI;

/// <summary>Clips the children of its object to its rectangle (the clip also limits taps).</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Draw the object's own graphic too (else it only shapes the clip).</summary>
    public bool showMaskGraphic = true;
}
