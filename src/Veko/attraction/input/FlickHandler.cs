using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.Attraction;

/// <summary>
/// Turns the pointer events of a touch area into presses, drag directions, flicks and taps.
/// Positions are frame pixels; directions are read with y growing upward.
/// </summary>
public sealed class FlickHandler : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerUpHandler
{
    public Action<Vector2>? OnDown;
    public Action<Vector2>? OnBegin;
    public Action<Direction>? OnDragging;
    /// <summary>The direction of the whole drag and where it ended.</summary>
    public Action<Direction, Vector2>? OnFlick;
    public Action<Vector2>? OnClick;
    public Action<Vector2>? OnUp;

    [NonSerialized] private Vector2 start;
    [NonSerialized] private bool dragging;

    public void OnPointerDown(PointerEventData e) => Down(e.position);
    public void OnBeginDrag(PointerEventData e) => Begin(e.pressPosition);
    public void OnDrag(PointerEventData e) => Drag(e.position);
    public void OnEndDrag(PointerEventData e) => End(e.position);
    public void OnPointerClick(PointerEventData e) => Click(e.position);
    public void OnPointerUp(PointerEventData e) => Up(e.position);

    public void Down(Vector2 position) => OnDown?.Invoke(position);

    public void Begin(Vector2 startPosition)
    {
        dragging = true;
        start = startPosition;
        OnBegin?.Invoke(startPosition);
    }

    public void Drag(Vector2 position)
    {
        if (dragging && position != start) OnDragging?.Invoke(DirectionOf.Drag(start, position));
    }

    public void End(Vector2 position)
    {
        if (!dragging) return;
        dragging = false;
        OnFlick?.Invoke(DirectionOf.Drag(start, position), position);
    }

    public void Click(Vector2 position)
    {
        if (!dragging) OnClick?.Invoke(position);
    }

    public void Up(Vector2 position) => OnUp?.Invoke(position);
}
