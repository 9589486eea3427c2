namespace Engine.UI;

/// <summary>Receives OnBeginDrag: a drag began.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
