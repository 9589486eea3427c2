/*
 * Shows one percentile of a crowd case's request times in the summary table. Nothing is computed
 * here: the benchmark's cleanup saves the figures to a file named after the Store parameter, and
 * GetValue reads them back.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

/// <summary>A percentile of single request times of a crowd benchmark case, in milliseconds.</summary>
public sealed class RequestTimeColumn(double quantile) : IColumn
{
    public string Id => "RequestTime" + quantile;
    public string ColumnName => $"req p{quantile * 100:0} [ms]";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    /// <summary>
    /// Gives 50 for p50 and 99 for p99, so the lower percentile stands first.
    /// </summary>
    public int PriorityInCategory => (int)(quantile * 100);
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"the {quantile * 100:0}th percentile of single request times over the measured crowds";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var store = benchmarkCase.Parameters["Store"] as string ?? "";
        // Load picks the first saved figure for quantiles below 0.9 and the second otherwise; a
        // case without a file shows a dash.
        return RequestTimes.Load(store, quantile)?.ToString("F2") ?? "-";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
