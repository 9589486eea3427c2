using Engine;

namespace Veko.Attraction;

/// <summary>
/// Pending steps: an entry is taken only more than the throttle after the last one taken, and
/// only while fewer than the buffer size are waiting.
/// </summary>
public sealed class InputBuffer<T>
{
    private readonly Queue<T> queue = new();

    public float prevEnqueueTime = float.NegativeInfinity;

    public int Count => queue.Count;

    public bool Offer(T entry)
    {
        PlayerSetting setting = Settings.player;
        if (Time.time - prevEnqueueTime <= setting.inputThrottle) return false;
        if (queue.Count >= setting.precedeInputBuffer) return false;
        return Take(entry);
    }

    /// <summary>Takes the entry only into an empty queue, with no throttle.</summary>
    public bool OfferWhenEmpty(T entry) => queue.Count == 0 && Take(entry);

    private bool Take(T entry)
    {
        queue.Enqueue(entry);
        prevEnqueueTime = Time.time;
        return true;
    }

    public bool TryTake(out T entry) => queue.TryDequeue(out entry!);

    public void Clear() => queue.Clear();
}
