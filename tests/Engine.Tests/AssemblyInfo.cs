// The engine's static facades (log, current host) are process-wide, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
