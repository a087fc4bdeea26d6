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
/// </para>
/// </summary>
public sealed class ByNameCollectionOrderer : ITestCollectionOrderer
{
    public const string ShuffleVariable = "KORVANE_TEST_SHUFFLE";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var byName = testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToList();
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
