// Each test has a game world of its own (tests/Shared/TestWorld.cs), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
