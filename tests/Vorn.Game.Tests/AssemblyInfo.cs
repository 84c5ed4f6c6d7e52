// The engine keeps one current frame loop per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
