using BenchmarkDotNet.Running;

namespace Roomrise.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks the arguments choose; <c>--chart [RESULTS [OUTPUT]]</c> instead draws the charts of
    /// docs/performance.md from a finished run's CSV reports.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--chart")
            return PerformanceChart.Write(args.Length > 1 ? args[1] : "BenchmarkDotNet.Artifacts/results", args.Length > 2 ? args[2] : "../docs");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
