/*
 * Turns a pointer position into a value between two limits and shows it with a fill and a handle.
 * A press or drag becomes a 0..1 fraction of the track, which normalizedValue scales to the limits
 * and hands to Set. Set clamps, rounds if asked, stores, redraws through the anchors and only then
 * raises the event, so listeners see the new state.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the slider.</summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;
    [SerializeField] private float valueField;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal limits would divide by zero, so they read as 0.
        get => maxValue == minValue ? 0 : (valueField - minValue) / (maxValue - minValue);
        set => Set(minValue + (maxValue - minValue) * value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // The limits may be given in descending order, and Math.Clamp throws when its minimum
        // exceeds its maximum.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // Setting the same value again raises no event but redraws, which picks up changed limits
        // or direction.
        if (v == valueField) { UpdateVisuals(); return; }
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void Start() => UpdateVisuals();

    private void UpdateVisuals()
    {
        // Clamped again because the limits are plain fields: changing them leaves the stored value
        // as it was, possibly outside them.
        float n = Math.Clamp(normalizedValue, 0, 1);
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Only the edge at the value moves: at 0.25 the fill spans 0 to 0.25, or 0.75 to 1
            // when reversed.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Both anchors meet at the value on the slider's axis and stay stretched across the
            // other.
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect!.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 framePoint)
    {
        // Anchors are fractions of the parent, so the pointer is measured in that same rectangle.
        RectTransform track = fillRect?.parentRect ?? handleRect?.parentRect ?? (RectTransform)transform;
        if (!track.ScreenPointToLocal(framePoint, out var local)) return;
        var r = track.rect;
        // With a left edge at -50 and a width of 200, local 0 gives 0.25.
        float n = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        n = Math.Clamp(n, 0, 1);
        normalizedValue = Reversed ? 1 - n : n;
    }
}
