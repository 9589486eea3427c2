/*
 * Adds a BenchmarkDotNet summary column that divides each case's mean time by its "Objects"
 * parameter, with a dash where that cannot be worked out.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

/// <summary>Nanoseconds per object at the mean time, from the benchmark's "Objects" parameter.</summary>
public sealed class PerObjectColumn : IColumn
{
    public string Id => "PerObject";
    public string ColumnName => "ns/object";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "mean time divided by the number of objects in the scene";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        if (summary[benchmarkCase]?.ResultStatistics is not { } stats) return "-";
        // A benchmark without an int "Objects" parameter gets a dash, and zero stops here before
        // the division.
        if (benchmarkCase.Parameters["Objects"] is not int objects || objects == 0) return "-";
        // The mean is in nanoseconds: 12,500 ns over 1,000 objects gives 12.5.
        return (stats.Mean / objects).ToString("F1");
    }

    /// <summary>
    /// The style is ignored, so values stay in nanoseconds whatever unit the table uses.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
