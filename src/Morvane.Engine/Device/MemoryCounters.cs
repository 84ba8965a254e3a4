namespace Morvane.Engine.Device;

/// <summary>Memory figures of the process and the machine, in bytes.</summary>
public sealed class MemoryCounters
{
    /// <summary>Bytes held by live managed objects; with <paramref name="collectFirst"/>, after a full collection.</summary>
    public long ManagedHeap(bool collectFirst = false) => GC.GetTotalMemory(collectFirst);

    /// <summary>Physical memory the process occupies now.</summary>
    public long Resident => Environment.WorkingSet;

    /// <summary>Physical memory of the machine, or the limit the process runs under when it has one.</summary>
    public long SystemTotal => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
}
