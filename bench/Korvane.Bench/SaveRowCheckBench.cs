using System.Text;
using BenchmarkDotNet.Attributes;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// The size and shape check of a stored camp row, on rows of ten and a hundred thousand objects: it must take time in
/// proportion to the row's length (ten times the row, ten times the time) and allocate nothing that grows with it,
/// since it runs before a row that no map can hold is refused.
/// </summary>
[MemoryDiagnoser]
public class SaveRowCheckBench
{
    [Params(10_000, 100_000)]
    public int Objects;

    private byte[] row = [];

    [GlobalSetup]
    public void Setup()
    {
        SaveLimits.MapSquares = _ => 16 * 16; // the camp's map, without content to read it from
        var sb = new StringBuilder("{\"1\":{\"0\":{\"0\":{\"0\":1,\"1\":2}}},\"2\":{");
        for (int i = 0; i < Objects; i++)
            sb.Append(i == 0 ? "" : ",").Append('"').Append(i).Append("\":{\"0\":\"").Append(i).Append("\",\"1\":\"Kind_1\",\"2\":{\"x\":1.5,\"y\":2,\"z\":0},\"3\":1}");
        row = Encoding.UTF8.GetBytes(sb.Append("}}").ToString());
    }

    [Benchmark]
    public string? ShapeCheck() => StoreRowCheck.ShapeProblem("Level_Home", row);
}
