// Every test owns its loop (its time, scenes, systems, settings, log) and runs it on its own
// thread, so the test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
