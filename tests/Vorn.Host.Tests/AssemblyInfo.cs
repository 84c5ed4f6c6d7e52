// raylib must be driven from one thread and one window at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
