// Tests share the engine's current host and static clocks, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
