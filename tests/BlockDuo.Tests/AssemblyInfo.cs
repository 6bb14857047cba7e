// The game keeps process-wide state (the dispatcher, the pools, the store cache), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
