namespace Engine.UI;

/// <summary>A tappable button: a click on it runs <see cref="onClick"/> while it is interactable and switched on.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
