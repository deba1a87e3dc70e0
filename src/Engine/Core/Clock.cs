namespace Engine.Core;

/// <summary>The wall clock. Tests replace <see cref="Source"/> to pin the date (for the current world only).</summary>
public static class Clock
{
    private static readonly Func<DateTime> SystemTime = () => DateTime.UtcNow;

    /// <summary>The source of one world, and the local time last worked out from it.</summary>
    private sealed class Slot
    {
        public Func<DateTime> Source = SystemTime;

        // Zone offsets change only on whole seconds of UTC, so one conversion serves a whole second.
        private readonly object gate = new();
        private long second = long.MinValue;
        private TimeZoneInfo? zone;
        private DateTime utcAtStart, localAtStart;

        public DateTime ToLocal(DateTime utc)
        {
            long s = utc.Ticks / TimeSpan.TicksPerSecond;
            var local = TimeZoneInfo.Local;
            lock (gate)
            {
                if (s == second && ReferenceEquals(local, zone)) return localAtStart.AddTicks(utc.Ticks - utcAtStart.Ticks);
                var converted = utc.ToLocalTime();
                // Near the ends of the calendar the conversion clamps; those are not kept.
                bool clamped = converted.Ticks < TimeSpan.TicksPerDay || converted.Ticks > DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay;
                second = clamped ? long.MinValue : s;
                zone = local;
                utcAtStart = utc;
                localAtStart = converted;
                return converted;
            }
        }
    }

    /// <summary>Returns the current UTC time; with no world running, the system's.</summary>
    public static Func<DateTime> Source
    {
        get => World.CurrentOrNull is { } world ? world.Service<Slot>().Source : SystemTime;
        set => World.CurrentService<Slot>().Source = value ?? SystemTime;
    }

    public static DateTime UtcNow => DateTime.SpecifyKind(Source(), DateTimeKind.Utc);

    /// <summary>The local time of the device.</summary>
    public static DateTime Now
    {
        get
        {
            if (World.CurrentOrNull is not { } world) return DateTime.SpecifyKind(SystemTime(), DateTimeKind.Utc).ToLocalTime();
            var slot = world.Service<Slot>();
            return slot.ToLocal(DateTime.SpecifyKind(slot.Source(), DateTimeKind.Utc));
        }
    }

    public static void Reset() => Source = SystemTime;
}
