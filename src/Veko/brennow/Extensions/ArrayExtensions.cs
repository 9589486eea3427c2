namespace Brennow.Extensions;

/// <summary>In-place sorting and shuffling and small queries over arrays.</summary>
public static class ArrayExtensions
{
    /// <summary>Sorts in place with the platform's array sort (not stable).</summary>
    public static void Sort<T>(this T[] array, Comparison<T> comparison) => Array.Sort(array, comparison);

    public static void Sort<T>(this T[] array) => Array.Sort(array);

    public static void Sort<T>(this T[] array, IComparer<T> compare) => Array.Sort(array, compare);

    /// <summary>For each index i, swaps with an index drawn from i up to the last.</summary>
    public static void Shuffle<T>(this T[] array) => Shuffle(array, Random.Shared.Next);

    /// <param name="range">Integer random range, lower bound included, upper bound excluded.</param>
    public static void Shuffle<T>(this T[] array, Func<int, int, int> range)
    {
        for (int i = 0; i < array.Length; i++)
        {
            int j = range(i, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    public static TOut[] ConvertAll<TIn, TOut>(this TIn[] array, Converter<TIn, TOut> converter) => Array.ConvertAll(array, converter);

    public static T? Find<T>(this T[] array, Predicate<T> predicate) => Array.Find(array, predicate);
}
