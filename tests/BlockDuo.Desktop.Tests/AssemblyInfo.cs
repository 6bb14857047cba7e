// Runs of the program share process-wide game state, so they go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
