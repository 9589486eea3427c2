using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Service;

/// <summary>The part of the guide's speech box that takes the player's taps: each one turns the page.</summary>
public sealed class NavigationModalClickHandler : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => this.Publish(Topic.NavigationModal.Request.NextPage);
}
