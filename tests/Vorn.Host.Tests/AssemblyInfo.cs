// Tests run side by side, except those that drive raylib: the process has one native window (and
// one audio device), so those share the NativeWindow collection and run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
