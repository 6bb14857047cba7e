// Nothing here touches process-wide state (SharedStateTests holds every test to that), so the classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
