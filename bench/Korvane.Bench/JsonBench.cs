/*
 * Setup builds one nested dictionary tree and serializes it once, outside the timed work. Read and
 * PlatformDocument then parse that shared text, while Write serializes the shared tree, so the
 * three benchmarks work on the same content. PlatformDocument is the baseline the other two are
 * compared with.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Melvar.JSON;

namespace Korvane.Bench;

/// <summary>
/// The key-tree JSON reader and writer on a camp-sized record (a board of cells and fog, a few hundred objects), with
/// the platform's document reader on the same text as a yardstick.
/// </summary>
[MemoryDiagnoser]
public class JsonBench
{
    private string text = null!;
    private object? tree;

    [GlobalSetup]
    public void Setup()
    {
        var inv = CultureInfo.InvariantCulture;
        var cells = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 16; y++)
                cells[x.ToString(inv) + "_" + y.ToString(inv)] = new Dictionary<string, object?>(StringComparer.Ordinal)
                {
                    ["0"] = x, ["1"] = y, ["2"] = new Dictionary<string, object?>(), ["3"] = false, ["4"] = true,
                    ["5"] = "", ["6"] = "", ["7"] = (x + y) % 4, ["8"] = false,
                };
        var fog = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int x = 0; x < 16; x++)
        {
            var col = new Dictionary<string, object?>(StringComparer.Ordinal);
            // The fog mixes two strings by position: x = 1, y = 2 sums to 3 and gives "NONE",
            // while x = 1, y = 1 gives "J".
            for (int y = 0; y < 16; y++) col[y.ToString(inv)] = (x + y) % 3 == 0 ? "NONE" : "J";
            fog[x.ToString(inv)] = col;
        }
        var objects = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < 300; i++)
            objects[i.ToString(inv)] = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["0"] = (9_000_000_000UL + (ulong)i).ToString(inv), ["1"] = "Plant_" + (i % 12).ToString(inv),
                ["2"] = new Dictionary<string, object?> { ["0"] = 1.25f + i, ["1"] = -3.5f, ["2"] = 0f },
                ["3"] = i % 5, ["4"] = 1_767_607_200L + i, ["5"] = "caf\u00e9 \"quoted\"",
                ["6"] = new List<object?> { 1, 2, 3 }, ["7"] = i % 2 == 0,
            };
        tree = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["1"] = new Dictionary<string, object?> { ["0"] = cells, ["1"] = new Dictionary<string, object?> { ["0"] = fog } },
            ["2"] = objects,
        };
        // Made from the finished tree, so it must stay after the last change to it.
        text = Json.Serialize(tree);
    }

    [Benchmark]
    public bool Read() => Json.TryDeserialize(text, out _);

    [Benchmark]
    public bool Write() => Json.TrySerialize(tree, out _, out _);

    [Benchmark(Baseline = true)]
    public int PlatformDocument()
    {
        // Disposal is part of the timed work, since JsonDocument rents pooled buffers and gives
        // them back here.
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return (int)doc.RootElement.ValueKind;
    }
}
