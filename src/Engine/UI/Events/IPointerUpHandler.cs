namespace Engine.UI;

/// <summary>Receives OnPointerUp: the press that began on it ended.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
