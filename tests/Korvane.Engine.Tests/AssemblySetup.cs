// The engine is a process-wide singleton: tests in this assembly run one at a time, in a fixed order.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer("Korvane.Tests.Support.ByNameCollectionOrderer", "Korvane.Engine.Tests")]
