namespace BlockDuo.Tests.Support;

/// <summary>The managed heap as a long game leaves it: measured after a full collection, finalizers run.</summary>
public static class Heap
{
    public static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
