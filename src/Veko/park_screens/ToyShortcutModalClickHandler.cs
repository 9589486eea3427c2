using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>The shortcut's full-screen background: a click on it asks the shortcut to close.</summary>
public sealed class ToyShortcutModalClickHandler : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => this.Publish(ToyTopics.ToyShortcutScreenTapped);
}
