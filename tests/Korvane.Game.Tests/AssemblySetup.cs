// The engine and the framework's registries are process-wide: tests in this assembly run one at a time, in a fixed order.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer("Korvane.Tests.Support.ByNameCollectionOrderer", "Korvane.Game.Tests")]
