using System.Globalization;

/// <summary>
/// The times of single requests of one benchmark case, handed from the benchmark's process to the
/// summary's columns through a file named after the case.
/// </summary>
public sealed class RequestTimes
{
    private readonly List<double> milliseconds = new();

    public void Add(double ms)
    {
        lock (milliseconds)
            milliseconds.Add(ms);
    }

    public string Summary() =>
        $"{milliseconds.Count} requests, p50 {Percentile(0.50):F2} ms, p99 {Percentile(0.99):F2} ms, max {Percentile(1):F2} ms";

    public void Save(string caseName) =>
        File.WriteAllLines(FileOf(caseName), [Percentile(0.50).ToString("R", CultureInfo.InvariantCulture), Percentile(0.99).ToString("R", CultureInfo.InvariantCulture)]);

    /// <summary>The saved p50 (0.50) or p99 (0.99) of the case, or null when the case did not run.</summary>
    public static double? Load(string caseName, double quantile)
    {
        var path = FileOf(caseName);
        if (!File.Exists(path))
            return null;
        var lines = File.ReadAllLines(path);
        return double.Parse(lines[quantile < 0.9 ? 0 : 1], CultureInfo.InvariantCulture);
    }

    private double Percentile(double quantile)
    {
        lock (milliseconds)
        {
            if (milliseconds.Count == 0)
                return double.NaN;
            var sorted = milliseconds.Order().ToList();
            int index = (int)Math.Ceiling(quantile * sorted.Count) - 1;
            return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
        }
    }

    private static string FileOf(string caseName) => Path.Combine(Path.GetTempPath(), $"veko-bench-request-times-{caseName}.txt");
}
