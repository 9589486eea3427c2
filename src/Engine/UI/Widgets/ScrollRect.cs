/*
 * Moves a content rectangle in response to drags, the wheel, scroll bars and assigned normalized
 * positions. Pointer handlers shift the content at once, while LateUpdate applies glide and spring
 * after release, measures velocity during a drag and brings the scroll bars up to date. Limits
 * come from CalculateOffset, which compares the content's bounds with the view and returns the
 * correction needed. Velocity is shared: a drag builds it up, the glide uses it up, and a new
 * press or a normalized assignment that moves the content clears it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> along the
/// allowed axes; released, it glides on (inertia) and, when elastic, springs back inside its edges.
/// Normalized positions run 0..1: horizontal 0 = left edge shown, vertical 1 = top edge shown.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 30f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public UIEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 velocityValue;
    [NonSerialized] private bool dragging;
    [NonSerialized] private Vector2 pointerStart;
    [NonSerialized] private Vector2 contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate; the distance from it gives the drag
    /// velocity.
    /// </summary>
    [NonSerialized] private Vector2 previousPosition;
    /// <summary>
    /// The bars currently subscribed to, kept so that a replaced bar can be unsubscribed.
    /// </summary>
    [NonSerialized] private Scrollbar? listenedHorizontal, listenedVertical;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    public bool isDragging => dragging;

    private RectTransform View => viewport ?? (RectTransform)transform;

    public void StopMovement() => velocityValue = Vector2.Zero;

    protected override void Start()
    {
        if (content != null) previousPosition = content.anchoredPosition;
    }

    /// <summary>Follows the scroll bars set now (they may be assigned after the component was made).</summary>
    private void Listen()
    {
        // Subscribes only when the bar differs from the one already followed; adding the listener
        // on each frame would pile up duplicates.
        if (horizontalScrollbar != listenedHorizontal)
        {
            listenedHorizontal?.onValueChanged.RemoveListener(OnHorizontalBar);
            listenedHorizontal = horizontalScrollbar;
            listenedHorizontal?.onValueChanged.AddListener(OnHorizontalBar);
        }
        if (verticalScrollbar != listenedVertical)
        {
            listenedVertical?.onValueChanged.RemoveListener(OnVerticalBar);
            listenedVertical = verticalScrollbar;
            listenedVertical?.onValueChanged.AddListener(OnVerticalBar);
        }
    }

    /// <summary>
    /// Bar changes are ignored during a drag, so that the pointer alone decides the position.
    /// </summary>
    private void OnHorizontalBar(float v) { if (!dragging) horizontalNormalizedPosition = v; }
    private void OnVerticalBar(float v) { if (!dragging) verticalNormalizedPosition = v; }

    /// <summary>
    /// Pressing on a gliding view stops it, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        // Both start values stay fixed for the whole drag. OnDrag works from the total pointer
        // travel, so edge corrections do not accumulate from one event to the next.
        View.ScreenPointToLocal(eventData.position, out pointerStart);
        contentStart = content!.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        if (!View.ScreenPointToLocal(eventData.position, out var local)) return;
        Vector2 position = contentStart + (local - pointerStart);
        Vector2 offset = CalculateOffset(position - content!.anchoredPosition);
        // Adding the offset puts the content exactly at its edge, which is the final answer for
        // Clamped. Elastic then gives back a reduced part of the overshoot; for Unrestricted the
        // offset is zero.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            Vector2 viewSize = View.size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        Vector2 d = eventData.scrollDelta;
        // A view that scrolls only sideways takes the vertical wheel movement as horizontal.
        if (!vertical && horizontal) d = new Vector2(d.Y, 0);
        // Wheel away from the user shows what is above: the content moves down.
        Vector2 position = content!.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity;
        // The wheel gets no rubber band: Elastic content stops at the edge here just as Clamped
        // content does.
        if (movementType == MovementType.Clamped || movementType == MovementType.Elastic)
            position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        Listen();
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // Skipped at rest, and during a drag, when the pointer owns the position. The dt check
        // also avoids work while no time passes.
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            Vector2 position = content!.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Axis(velocityValue, axis);
                // Each axis is handled separately: one can spring back from outside its edge while
                // the other still glides.
                if (movementType == MovementType.Elastic && Axis(offset, axis) != 0)
                {
                    float p = Axis(position, axis);
                    p = SmoothDamp(p, p + Axis(offset, axis), ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    // Within half a unit of the edge the content is placed on it and stopped,
                    // which ends the spring's ever smaller steps.
                    if (MathF.Abs(Axis(CalculateOffsetAt(With(position, axis, p)), axis)) < 0.5f)
                    {
                        p += Axis(CalculateOffsetAt(With(position, axis, p)), axis);
                        v = 0;
                    }
                    position = With(position, axis, p);
                }
                else if (inertia)
                {
                    // The rate is the share of speed left after one second, so the result does not
                    // depend on frame rate. At 0.135, a speed of 1000 falls to 135 after a second,
                    // in however many frames. Below 1 it is set to zero, since decay alone would
                    // not get there.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position = With(position, axis, Axis(position, axis) + v * dt);
                }
                else v = 0;
                velocityValue = With(velocityValue, axis, v);
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            Vector2 newVelocity = (content!.anchoredPosition - previousPosition) / dt;
            // Blending smooths out uneven pointer movement before it becomes the glide speed. A
            // 0.02 s frame takes 20% of the new velocity; from 0.1 s upwards it is taken whole.
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1, dt * 10));
        }
        // Must come after the velocity measurement above, which would otherwise read zero.
        previousPosition = content!.anchoredPosition;
        UpdateScrollbars();
    }

    /// <summary>
    /// Common path for drag, wheel and glide: a switched-off axis keeps its current coordinate, and
    /// listeners are told only if the position really changes.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        Vector2 current = content!.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    private float Normalized(int axis)
    {
        if (content == null) return 0;
        var (cMin, cMax) = ContentBounds(Vector2.Zero);
        RectF v = View.rect;
        float viewMin = axis == 0 ? v.X : v.Y, viewSize = axis == 0 ? v.Width : v.Height;
        float contentSize = Axis(cMax - cMin, axis);
        // ContentBounds never returns less than the view size, so this is the case of content that
        // fits. It has no range to divide by, and the answer is one end or the other.
        if (contentSize <= viewSize)
            return Axis(cMin, axis) > viewMin ? 1 : 0;
        // Share of the hidden length lying before the view's minimum edge. With a view from 0 to
        // 400 and content 1000 long starting at -150, this is 150 / 600 = 0.25.
        return (viewMin - Axis(cMin, axis)) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var (cMin, cMax) = ContentBounds(Vector2.Zero);
        RectF v = View.rect;
        float viewMin = axis == 0 ? v.X : v.Y, viewSize = axis == 0 ? v.Width : v.Height;
        float hidden = Axis(cMax - cMin, axis) - viewSize;
        // Inverse of Normalized: for 0.25 with 600 hidden and a view starting at 0, the content's
        // minimum must be at -150.
        float wantedMin = viewMin - value * hidden;
        float delta = wantedMin - Axis(cMin, axis);
        // Ignores rounding-sized differences, so repeating the current value neither raises the
        // event nor stops a glide.
        if (MathF.Abs(delta) < 0.001f) return;
        Vector2 p = content!.anchoredPosition;
        content.anchoredPosition = With(p, axis, Axis(p, axis) + delta);
        onValueChanged.Invoke(normalizedPosition);
        // Ends any glide on this axis so it does not carry the content away from the position just
        // set. This follows the event, so a velocity set by a listener on this axis is
        // overwritten.
        velocityValue = With(velocityValue, axis, 0);
    }

    private void UpdateScrollbars()
    {
        if (content == null) return;
        var (cMin, cMax) = ContentBounds(Vector2.Zero);
        Vector2 viewSize = View.size, contentSize = cMax - cMin;
        if (horizontalScrollbar != null)
        {
            // The handle size is the visible fraction: a 400 view over 1000 of content gives 0.4.
            // Empty content counts as fully visible.
            horizontalScrollbar!.size = contentSize.X > 0 ? Math.Clamp(viewSize.X / contentSize.X, 0, 1) : 1;
            // Set without notifying, otherwise the bar would call back into this view and clear
            // its velocity.
            horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar!.size = contentSize.Y > 0 ? Math.Clamp(viewSize.Y / contentSize.Y, 0, 1) : 1;
            verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>The content's corners in the view's local space after moving it by <paramref name="delta"/>, at least as large as the view.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds(Vector2 delta)
    {
        var c = content!;
        RectF cr = c.rect;
        Vector3 s = c.localScale;
        // Content is a child of the view (or of a view-sized parent): its local position is in the view's space.
        Vector2 at = new Vector2(c.localPosition.X, c.localPosition.Y) + delta;
        if (c.parent is RectTransform parent && parent != View)
            at += new Vector2(parent.localPosition.X, parent.localPosition.Y);
        Vector2 min = at + new Vector2(cr.X * s.X, cr.Y * s.Y);
        Vector2 max = at + new Vector2(cr.Right * s.X, cr.Bottom * s.Y);
        RectF v = View.rect;
        Vector2 size = max - min, viewSize = new(v.Width, v.Height);
        Vector2 pivot = c.pivot;
        // A content smaller than the view counts as view-sized around its pivot.
        for (int axis = 0; axis < 2; axis++)
        {
            // With a view of 400, content of 300 and a pivot of 0.5, the missing 100 is split into
            // 50 on each side. With a pivot of 0 it is all added at the maximum side.
            float excess = Axis(viewSize, axis) - Axis(size, axis);
            if (excess <= 0) continue;
            float p = Axis(pivot, axis);
            min = With(min, axis, Axis(min, axis) - excess * p);
            max = With(max, axis, Axis(max, axis) + excess * (1 - p));
        }
        return (min, max);
    }

    /// <summary>
    /// Takes an absolute anchored position, where CalculateOffset expects a movement from the
    /// current one.
    /// </summary>
    private Vector2 CalculateOffsetAt(Vector2 position) => content == null ? Vector2.Zero : CalculateOffset(position - content!.anchoredPosition);

    /// <summary>How far the content, moved by <paramref name="delta"/>, must go back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var (min, max) = ContentBounds(delta);
        RectF v = View.rect;
        Vector2 offset = Vector2.Zero;
        if (horizontal)
        {
            // A gap at the minimum side gives a negative offset: content starting at 30 in a view
            // starting at 0 yields -30. Content larger than the view and covering it yields zero.
            if (min.X > v.X) offset.X = v.X - min.X;
            else if (max.X < v.Right) offset.X = v.Right - max.X;
        }
        if (vertical)
        {
            // Y grows upwards, so the maximum is the top edge; it is tested first and wins if both
            // edges show a gap.
            if (max.Y < v.Bottom) offset.Y = v.Bottom - max.Y;
            else if (min.Y > v.Y) offset.Y = v.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns overshoot into a resisted stretch that approaches, but does not reach, the view size.
    /// Pulling 100 past the edge of a 400 view shows about 48; the sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new(value, v.Y) : new(v.X, value);

    /// <summary>Critically damped spring towards a target (reaches it in about <paramref name="smoothTime"/> x 4).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when elasticity is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x, which stays between 0 and 1 for long frames too, so
        // the spring does not blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or crossed the target from the side it started on; it
        // then stops there instead of swinging past.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
