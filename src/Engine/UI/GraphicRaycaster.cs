namespace Engine.UI;

/// <summary>
/// The tap switch of a canvas: while it is disabled the canvas's graphics take no taps. A canvas
/// without one takes taps as usual.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
}
