/*
 * Keeps two lists of listeners and runs them one after another on Invoke, passing each the value;
 * UIEvent.Guard wraps every call so that one failure does not stop the rest.
 */
namespace Engine.UI;

/// <summary>A UI event with one argument (a toggle's state, a slider's value...); see <see cref="UIEvent"/>.</summary>
[Serializable]
public class UIEvent<T>
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] private List<Action<T>>? listeners;

    public int listenerCount => listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        foreach (var call in persistentCalls.ToArray()) UIEvent.Guard(() => call.Invoke(value, typeof(T)));
        if (listeners is null) return;
        // Iterates over a copy, so a listener may add or remove listeners while running.
        foreach (var l in listeners.ToArray()) UIEvent.Guard(() => l(value));
    }
}
