namespace Engine.UI;

/// <summary>Receives OnScroll: the wheel turned over it.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
