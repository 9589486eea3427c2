namespace Veko.Attraction;

/// <summary>The draws of the playfield and its hazards; tests seed or script the source.</summary>
public static class AttractionRandom
{
    public static Random Source { get; set; } = new();

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (max - min) * Value;

    /// <summary>A number from 0 to 1.</summary>
    public static float Value => (float)Source.NextDouble();
}
