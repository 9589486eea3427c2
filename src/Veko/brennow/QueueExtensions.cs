/// <summary>Emptiness test of a queue.</summary>
public static class QueueExtensions
{
    public static bool Empty<T>(this Queue<T> self) => self.Count == 0;
}
