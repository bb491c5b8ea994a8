// One window and one GL context serve every test, and raylib must be driven from one thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
