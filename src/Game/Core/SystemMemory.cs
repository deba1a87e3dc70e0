namespace Game.Core;

/// <summary>How much memory the device has; decides whether it counts as low-end.</summary>
public interface ISystemMemory
{
    /// <summary>Total system memory in megabytes.</summary>
    long Megabytes { get; }
}

/// <summary>The memory the runtime sees as available to the process on this machine.</summary>
public sealed class DeviceSystemMemory : ISystemMemory
{
    public long Megabytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
}
