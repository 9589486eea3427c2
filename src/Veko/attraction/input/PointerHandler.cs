using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.Attraction;

/// <summary>Turns a touch area's presses and releases into calls (frame pixels).</summary>
public sealed class PointerHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action<Vector2>? OnDown;
    public Action<Vector2>? OnUp;

    public void OnPointerDown(PointerEventData e) => OnDown?.Invoke(e.position);
    public void OnPointerUp(PointerEventData e) => OnUp?.Invoke(e.position);
}
