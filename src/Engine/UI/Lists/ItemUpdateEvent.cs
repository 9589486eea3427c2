/*
 * Listeners are held in the order added and called one by one through UIEvent.Guard.
 */
namespace Engine.UI;

/// <summary>The recycling list's item-update event: (item index, cell).</summary>
public sealed class ItemUpdateEvent
{
    private readonly List<Action<int, GameObject>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<int, GameObject> listener) => listeners.Add(listener);
    public void RemoveListener(Action<int, GameObject> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(int index, GameObject cell)
    {
        // The copy lets a listener add or remove listeners; such changes count from the next
        // Invoke.
        foreach (var l in listeners.ToArray()) UIEvent.Guard(() => l(index, cell));
    }
}
