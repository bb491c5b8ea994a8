// The game's singletons, log and settings store are process-wide, so the end-to-end runs take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
