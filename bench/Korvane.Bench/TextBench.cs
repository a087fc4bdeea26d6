using BenchmarkDotNet.Attributes;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// Term lookups as countdown labels make them on every rebuild: a getter in German, a data term read by name, and
/// a name checked by the name filter.
/// </summary>
[MemoryDiagnoser]
public class TextBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        LocalizationManager.Reset();
        LanguageManager.CurrentLangaugeCode = "de";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LocalizationManager.Reset();
        host.Dispose();
    }

    [Benchmark]
    public string Getter() => ScriptLocalization.Script.ObjectLevelLabel;

    [Benchmark]
    public string TermByName() => ScriptLocalization.Get("Obj/Name/Dreamflower_3");

    [Benchmark]
    public bool NameFilter() => ProfanityCheck.IsProfane("\"Sir Bramblewick\"");
}
