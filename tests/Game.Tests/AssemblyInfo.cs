// The game's singletons, log, analytics service and settings store are process-wide, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
