namespace Engine.Core;

/// <summary>The wall clock. Tests replace <see cref="Source"/> to pin the date (for the current world only).</summary>
public static class Clock
{
    private static readonly Func<DateTime> SystemTime = () => DateTime.UtcNow;

    /// <summary>The source of one world.</summary>
    private sealed class Slot { public Func<DateTime> Source = SystemTime; }

    /// <summary>Returns the current UTC time; with no world running, the system's.</summary>
    public static Func<DateTime> Source
    {
        get => World.CurrentOrNull is { } world ? world.Service<Slot>().Source : SystemTime;
        set => World.CurrentService<Slot>().Source = value ?? SystemTime;
    }

    public static DateTime UtcNow => DateTime.SpecifyKind(Source(), DateTimeKind.Utc);

    /// <summary>The local time of the device.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    public static void Reset() => Source = SystemTime;
}
