using Xunit;
using Xunit.Abstractions;

namespace Korvane.Tests.Support;

/// <summary>
/// Runs the test classes in the order of their names, the same on every machine and every run. The engine and the
/// game's registries are process-wide, so the order decides what one class finds left over from another; a fixed
/// order makes a failure on one machine a failure on every machine.
/// <para>
/// KORVANE_TEST_SHUFFLE set to a number runs them in an order shuffled from that seed instead (printed when used), to
/// find what a class leaves behind that another depends on; the same seed gives the same order again.
/// KORVANE_TEST_REVERSE=1 runs them in reverse name order (CI runs the game's headless tests once each way, so a class
/// that passes only after another, or spoils one after it, fails at once).
/// KORVANE_TEST_ORDER_OUT names a file the order is written to, one class a line; KORVANE_TEST_ORDER names such a
/// file to run the classes in its order (those it does not name run after them, by name) — with a filter that
/// picks a few of its classes, that finds which earlier class leaves something behind.
/// </para>
/// </summary>
public sealed class ByNameCollectionOrderer : ITestCollectionOrderer
{
    public const string ShuffleVariable = "KORVANE_TEST_SHUFFLE", ReverseVariable = "KORVANE_TEST_REVERSE",
        OrderOutVariable = "KORVANE_TEST_ORDER_OUT", OrderVariable = "KORVANE_TEST_ORDER";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var order = Order(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToList());
        if (Environment.GetEnvironmentVariable(OrderOutVariable) is { Length: > 0 } path)
            File.WriteAllLines(path, order.Select(c => c.DisplayName));
        return order;
    }

    private static List<ITestCollection> Order(List<ITestCollection> byName)
    {
        if (Environment.GetEnvironmentVariable(OrderVariable) is { Length: > 0 } file)
        {
            var rank = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var line in File.ReadLines(file)) rank.TryAdd(line.Trim(), rank.Count);
            Console.WriteLine($"Test classes in the order of {file}.");
            return byName.OrderBy(c => rank.TryGetValue(c.DisplayName, out int r) ? r : int.MaxValue).ToList();
        }
        if (Environment.GetEnvironmentVariable(ReverseVariable) is "1" or "true")
        {
            Console.WriteLine($"Test classes in reverse name order ({ReverseVariable}).");
            byName.Reverse();
            return byName;
        }
        if (!int.TryParse(Environment.GetEnvironmentVariable(ShuffleVariable), out int seed)) return byName;
        Console.WriteLine($"Test classes shuffled with {ShuffleVariable}={seed}.");
        var rng = new Random(seed);
        for (int i = byName.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (byName[i], byName[j]) = (byName[j], byName[i]);
        }
        return byName;
    }
}
