using Engine;
using Engine.Physics2D;

namespace Veko.Attraction;

/// <summary>Relays its object's trigger entries to the listeners added to it.</summary>
public sealed class EventCallback : Behaviour, ITriggerHandler2D
{
    private readonly List<Action<Collider2D>> listeners = new();

    public void AddListener(Action<Collider2D> listener) => listeners.Add(listener);

    public void OnTriggerEnter2D(Collider2D other)
    {
        foreach (var l in listeners.ToArray()) l(other);
    }
}
