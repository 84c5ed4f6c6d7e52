// Every test owns its loop and its game session (time, scenes, save, options, log) and runs it on
// its own thread, so the test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
