using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Korvane.Bench;

public static class Program
{
    /// <summary>
    /// Runs every benchmark (or those picked by BenchmarkDotNet's usual --filter). Benchmarks run in this process: the
    /// engine is one per process, and each class starts and stops its own.
    /// </summary>
    public static int Main(string[] args)
    {
        // "--harness": the stopwatch measurements (long runs, window launches) instead of BenchmarkDotNet.
        if (args.Contains("--harness")) return Harness.Run(args);

        // "--job dry" or "--job short" picks a quicker job in place of the default one, still in this process.
        int at = Array.IndexOf(args, "--job");
        var job = at >= 0 && at + 1 < args.Length ? args[at + 1].ToLowerInvariant() switch
        {
            "dry" => Job.Dry,
            "short" => Job.ShortRun,
            _ => Job.Default,
        } : Job.Default;
        if (at >= 0) args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        var config = DefaultConfig.Instance
            // Creating 20,000 objects a fresh camp at a time outlasts the in-process toolchain's default time limit on a loaded machine.
            .AddJob(job.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true)))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args, config);
        return 0;
    }
}
