namespace Engine.Core;

/// <summary>The wall clock. Tests replace <see cref="Source"/> to pin the date.</summary>
public static class Clock
{
    /// <summary>Returns the current UTC time.</summary>
    public static Func<DateTime> Source { get; set; } = () => DateTime.UtcNow;

    public static DateTime UtcNow => DateTime.SpecifyKind(Source(), DateTimeKind.Utc);

    /// <summary>The local time of the device.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    public static void Reset() => Source = () => DateTime.UtcNow;
}
