using BenchmarkDotNet.Attributes;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>The frame-rate sampling step the performance service runs every frame (both modules), and one history read.</summary>
[MemoryDiagnoser]
public class PerformanceSamplingBench
{
    private readonly InstantFPSPerformanceReportingModule instant = new();
    private readonly PeriodicFPSPerformanceReportingModule periodic = new();

    [GlobalSetup]
    public void Setup()
    {
        // A full hour of history, so the ring has wrapped as it has in a long session.
        for (int i = 0; i < 60 * 3600; i++) SampleOne();
    }

    private void SampleOne()
    {
        instant.UpdateModule(1f / 60);
        periodic.UpdateModule(1f / 60);
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void SampleFrame()
    {
        for (int i = 0; i < 1000; i++) SampleOne();
    }

    [Benchmark]
    public string LastMinute() => periodic.Report(60);
}
