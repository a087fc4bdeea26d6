using Xunit;
using Xunit.Abstractions;

namespace Korvane.Tests.Support;

/// <summary>
/// Runs the test classes in the order of their names, the same on every machine and every run. The engine and the
/// game's registries are process-wide, so the order decides what one class finds left over from another; a fixed
/// order makes a failure on one machine a failure on every machine.
/// </summary>
public sealed class ByNameCollectionOrderer : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToList();
}
