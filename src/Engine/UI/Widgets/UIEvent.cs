namespace Engine.UI;

/// <summary>
/// A UI event without arguments: listeners bound in the screen description (<see cref="persistentCalls"/>)
/// run first, then those added in code. A listener that throws is logged; the others still run.
/// </summary>
[Serializable]
public class UIEvent
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] private List<Action>? listeners;

    public int listenerCount => listeners?.Count ?? 0;

    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        foreach (var call in persistentCalls.ToArray()) Guard(() => call.Invoke(null, null));
        if (listeners is null) return;
        foreach (var l in listeners.ToArray()) Guard(l);
    }

    internal static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
