/*
 * Keeps a value and a handle size, both clamped to 0..1, and shows them by moving the handle's
 * anchors along one axis. Value changes, from code or from dragging, pass through Set, which
 * stores the value, places the handle and then raises the event. A drag adds the pointer's
 * movement to the current value, so the handle does not jump to the pointer.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A bar with a handle: <see cref="value"/> 0..1 places it, <see cref="size"/> is its share of the track.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    public RectTransform? handleRect;
    public ScrollbarDirection direction = ScrollbarDirection.BottomToTop;
    [SerializeField] private float valueField;
    [SerializeField] private float sizeField = 0.2f;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float size
    {
        get => sizeField;
        set { sizeField = Math.Clamp(value, 0f, 1f); UpdateHandle(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        // An unchanged value raises no event but still places the handle again, which picks up a
        // changed direction.
        if (v == valueField) { UpdateHandle(); return; }
        valueField = v;
        UpdateHandle();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    private bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void UpdateHandle()
    {
        if (handleRect == null) return;
        float v = Reversed ? 1 - valueField : valueField;
        // The handle travels only over the part it leaves free: value 0.5 at size 0.2 spans 0.4 to
        // 0.6, and value 1 ends at 1.
        float start = v * (1 - sizeField), end = start + sizeField;
        int axis = Vertical ? 1 : 0;
        Vector2 min = handleRect!.anchorMin, max = handleRect.anchorMax;
        if (axis == 0) { min.X = start; max.X = end; } else { min.Y = start; max.Y = end; }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || transform is not RectTransform track) return;
        Vector2 s = track.size;
        float length = (Vertical ? s.Y : s.X) * (1 - sizeField);
        // At size 1 there is no free travel, and the division below would be by zero.
        if (length <= 0) return;
        // Frame pixels are y down; the track's values grow upwards.
        float d = Vertical ? -eventData.delta.Y : eventData.delta.X;
        if (Reversed) d = -d;
        value = valueField + d / length;
    }
}
