/// <summary>Emptiness test of a stack.</summary>
public static class StackExtensions
{
    public static bool Empty<T>(this Stack<T> self) => self.Count == 0;
}
