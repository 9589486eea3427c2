namespace Veko.Tests.Attraction;

/// <summary>Answers whole-number draws from a script, then with <see cref="Otherwise"/> kept inside the range; every fraction with <see cref="Fraction"/>.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    private readonly Queue<int> script = new(draws);

    public double Fraction { get; set; }

    public int Otherwise { get; set; } = int.MinValue;

    public override int Next(int minValue, int maxValue)
    {
        if (script.Count == 0) return Math.Clamp(Otherwise, minValue, maxValue - 1);
        int value = script.Dequeue();
        if (value < minValue || value >= maxValue) throw new InvalidOperationException($"scripted draw {value} outside [{minValue}, {maxValue})");
        return value;
    }

    public override double NextDouble() => Fraction;
}
