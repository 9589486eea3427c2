namespace Engine.UI;

/// <summary>Receives OnEndDrag: the drag ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
