// The game keeps its state in statics (host, dispatcher, store cache, pools): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
