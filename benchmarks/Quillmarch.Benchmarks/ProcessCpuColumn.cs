using System.Diagnostics;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Quillmarch.Benchmarks;

/// <summary>
/// The process's CPU time per operation, all threads together (the renderer's own threads included), which wall time
/// alone does not show. The benchmark process measures it over all its operations and leaves it in a file that this
/// column reads when the summary is made.
/// </summary>
public sealed class ProcessCpuColumn : IColumn
{
    private static string FileOf(string benchmark) =>
        Path.Combine(Path.GetTempPath(), "quillmarch-benchmarks", $"{Environment.UserName}-{benchmark}.cpu");

    /// <summary>Counts operations from the moment it is made; <see cref="Save"/> writes the CPU time per operation.</summary>
    public sealed class Meter(string benchmark)
    {
        private readonly TimeSpan _start = Process.GetCurrentProcess().TotalProcessorTime;
        private long _operations;
        private TimeSpan _excluded;

        public void Count() => _operations++;

        /// <summary>Runs preparation that is not part of an operation, leaving its CPU time out.</summary>
        public void Exclude(Action preparation)
        {
            var before = Process.GetCurrentProcess().TotalProcessorTime;
            preparation();
            _excluded += Process.GetCurrentProcess().TotalProcessorTime - before;
        }

        public void Save()
        {
            if (_operations == 0) return;
            double perOperation = (Process.GetCurrentProcess().TotalProcessorTime - _start - _excluded).TotalMilliseconds / _operations;
            var file = FileOf(benchmark);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, perOperation.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
            Console.WriteLine($"// CPU per operation of {benchmark}, all threads: {perOperation:F2} ms");
        }
    }

    public static string Key(BenchmarkCase benchmark) => $"{benchmark.Descriptor.Type.Name}.{benchmark.Descriptor.WorkloadMethod.Name}";

    public string Id => nameof(ProcessCpuColumn);

    public string ColumnName => "CPU/op";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Process CPU time per operation, all threads (ms)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var file = FileOf(Key(benchmarkCase));
        return File.Exists(file) ? File.ReadAllText(file) + " ms" : "-";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
