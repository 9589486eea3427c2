namespace Engine.UI;

/// <summary>Receives OnPointerDown: pressed on the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
