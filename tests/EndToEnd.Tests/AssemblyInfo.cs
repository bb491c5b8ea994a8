// The in-process tests each have a game world of their own and run side by side; the runs of the
// game's executable take turns in their own collection (GameProcessesCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
