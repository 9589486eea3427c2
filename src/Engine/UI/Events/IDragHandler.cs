namespace Engine.UI;

/// <summary>Receives OnDrag: the pointer moved while dragging.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
