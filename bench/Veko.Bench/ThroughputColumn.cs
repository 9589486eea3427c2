/*
 * Derives a rate for each benchmark row from its mean time and a text size. The size comes from a
 * delegate that is called as each cell is formatted and isn't told which case it is for.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

/// <summary>Megabytes of JSON text handled per second, from the mean time of each benchmark.</summary>
public sealed class ThroughputColumn(Func<double> megabytes) : IColumn
{
    public string Id => "Throughput";
    public string ColumnName => "MB/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "megabytes (10^6 bytes of UTF-8 text) per second at the mean time";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        // A case that produced no statistics has no mean to divide by, so its cell shows a dash.
        if (report?.ResultStatistics is not { } stats)
            return "-";
        // Mean is in nanoseconds: 2 MB at a mean of 4,000,000 ns is 2 / 0.004, shown as 500.0.
        return (megabytes() / (stats.Mean / 1e9)).ToString("F1");
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
