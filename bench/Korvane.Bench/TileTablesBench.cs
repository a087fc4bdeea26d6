using BenchmarkDotNet.Attributes;
using Zarvo.Woolstack;

namespace Korvane.Bench;

/// <summary>
/// The tile mini-game's first load of its tables: the shipped table files read into the set and merged with a stored
/// copy of the same set, then the options, the level table (each row checked) and the texts built from it.
/// </summary>
[MemoryDiagnoser]
public class TileTablesBench
{
    private string content = "";
    private string stored = "";

    [GlobalSetup]
    public void Setup()
    {
        content = Path.Combine(AppContext.BaseDirectory, "content");
        stored = SpecDataManager.ToJson(SpecTables.LoadFrom(content, m => throw new InvalidOperationException(m)));
    }

    [Benchmark]
    public int FirstLoad()
    {
        var builtIn = SpecTables.LoadFrom(content, m => throw new InvalidOperationException(m));
        SpecDataManager.LoadSpecData(builtIn, stored);
        TileDataLoad.Build();
        return MapDataManager.GetLastGID() + SpecDataManager.ToJson(SpecDataManager.specData).Length;
    }
}
