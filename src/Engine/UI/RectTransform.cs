using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle. Canvas space has its origin at
/// the root canvas's bottom-left corner with y up (750 x 1334 units), as UI layouts are authored;
/// the renderer turns it into frame pixels (y down). The element's size is
/// (anchorMax - anchorMin) x parent size + <see cref="sizeDelta"/>, and its pivot sits at
/// <see cref="anchoredPosition"/> from the pivot-weighted point between its anchors.
/// Setting <see cref="Transform.localPosition"/> directly (as tweens do) moves the anchored position with it.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);

    // What the last layout set; a different local position was set from outside and is adopted.
    // Copied with the rest when the object is cloned, so a clone starts in step with its template.
    private Vector3 lastApplied;
    private Vector2 lastReference;

    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = value; Apply(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = value; Apply(); } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = value; Apply(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { sizeDeltaValue = value; Apply(); } }

    public Vector2 anchoredPosition
    {
        get { Adopt(); return anchoredPositionValue; }
        set { Adopt(); anchoredPositionValue = value; Apply(); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 delta = value - offsetMin;
            sizeDeltaValue -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 delta = value - offsetMax;
            sizeDeltaValue += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>The parent rectangle this element is laid out in, null for a root canvas.</summary>
    public RectTransform? parentRect => IsLayoutRoot ? null : parent as RectTransform;

    /// <summary>Own size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            if (IsLayoutRoot) return RootSize;
            Vector2 parentSize = parent is RectTransform p ? p.size : Vector2.Zero;
            return (anchorMaxValue - anchorMinValue) * parentSize + sizeDeltaValue;
        }
    }

    /// <summary>The rectangle in local space: its corner relative to the pivot, and its size.</summary>
    public RectF rect
    {
        get
        {
            Vector2 s = size;
            return new RectF(-pivotValue.X * s.X, -pivotValue.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors (as layout code does).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        Vector2 parentSize = parent is RectTransform p && !IsLayoutRoot ? p.size : Vector2.Zero;
        Vector2 d = sizeDeltaValue;
        if (axis == 0) d.X = value - (anchorMaxValue.X - anchorMinValue.X) * parentSize.X;
        else d.Y = value - (anchorMaxValue.Y - anchorMinValue.Y) * parentSize.Y;
        sizeDelta = d;
    }

    /// <summary>Stretches over the whole parent rectangle with no offsets.</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>True for the rect of a root canvas, which covers the whole reference frame.</summary>
    internal bool IsLayoutRoot => GetComponent<Canvas>() is { } c && c.isRootCanvas;

    internal Vector2 RootSize => new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The local position the anchors and parent size give the pivot.</summary>
    private Vector2 Reference()
    {
        if (IsLayoutRoot) return RootSize * pivotValue;
        if (parent is not RectTransform p) return Vector2.Zero;
        Vector2 ps = p.size;
        Vector2 parentMin = -p.pivotValue * ps;
        return parentMin + Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue) * ps;
    }

    /// <summary>Takes over a local position someone set directly.</summary>
    private void Adopt()
    {
        if (localPosition != lastApplied)
        {
            anchoredPositionValue = new Vector2(localPosition.X, localPosition.Y) - lastReference;
            lastApplied = localPosition;
        }
    }

    /// <summary>Brings the local position in line with anchors, parent size and anchored position.</summary>
    internal void Apply()
    {
        Adopt();
        Vector2 r = Reference();
        var lp = new Vector3(r + anchoredPositionValue, localPosition.Z);
        lastReference = r;
        if (lp != localPosition) localPosition = lp;
        lastApplied = localPosition;
    }

    protected override void OnParentChanged() => Apply();

    /// <summary>Local-to-canvas matrix, kept by the UI pass each frame.</summary>
    [NonSerialized] internal Matrix3x2 canvasMatrix = Matrix3x2.Identity;
    [NonSerialized] internal CanvasMap canvasMap = CanvasMap.Frame;

    /// <summary>The four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        RectF r = rect;
        Matrix3x2 m = UISystem.LocalToCanvas(this);
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        corners[3] = Vector2.Transform(new Vector2(r.Right, r.Y), m);
    }

    /// <summary>A frame-pixel point (y down) in this rectangle's local space; false when the placement cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 framePoint, out Vector2 local)
    {
        var canvasPoint = canvasMap.ToCanvas(framePoint);
        if (!Matrix3x2.Invert(UISystem.LocalToCanvas(this), out var inverse)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    /// <summary>True when the frame-pixel point lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 framePoint)
    {
        if (!ScreenPointToLocal(framePoint, out var p)) return false;
        RectF r = rect;
        return p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;
    }
}
