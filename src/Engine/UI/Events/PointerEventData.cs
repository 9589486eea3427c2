using System.Numerics;

namespace Engine.UI;

/// <summary>One pointer's state as the UI event system sees it. Positions are frame pixels (y down).</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last event, in frame pixels (y down).</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object under the pointer (the top-most raycast target), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (handles down or click).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The raycast target the press landed on.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>Mouse wheel turn for scroll events.</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>Set by a handler to stop a drag from starting before the threshold (e.g. sliders).</summary>
    public bool useDragThreshold { get; set; } = true;
}
