/*
 * Adds a GB/s column to a BenchmarkDotNet summary by dividing the constructor's byte count by the
 * mean time of each benchmark case.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace QZBench.Hashing;

/// <summary>A summary column of decimal gigabytes per second over a fixed number of bytes per operation.</summary>
public sealed class ThroughputColumn(long bytesPerOperation) : IColumn
{
    /// <summary>
    /// The byte count is part of the id, so columns for different sizes stay distinct.
    /// </summary>
    public string Id => nameof(ThroughputColumn) + bytesPerOperation;
    public string ColumnName => "GB/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Decimal gigabytes hashed per second (bytes per operation / mean time)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        var meanNs = report?.ResultStatistics?.Mean;
        // Bytes per nanosecond equal decimal gigabytes per second, so no scaling is needed:
        // 268,435,456 bytes in a mean of 20,000,000 ns print 13.42. A missing report, missing
        // statistics or a mean of zero print NA.
        return meanNs is > 0 ? (bytesPerOperation / meanNs.Value).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "NA";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
