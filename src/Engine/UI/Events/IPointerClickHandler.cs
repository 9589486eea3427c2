namespace Engine.UI;

/// <summary>Receives OnPointerClick: pressed and released on it without a drag taking over.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
