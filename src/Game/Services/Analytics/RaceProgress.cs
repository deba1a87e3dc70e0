using Engine.Core;

namespace Game.Services.Analytics;

/// <summary>What the analytics events read of the race running: the ride's distance, the last checkpoint, the race clock.</summary>
public interface IRaceProgress
{
    /// <summary>The distance the ride travelled along the track (negative behind the start), or null when no ride exists.</summary>
    float? RideDistance { get; }

    /// <summary>The text id of the last checkpoint reached; empty when none.</summary>
    string CurrentCheckpointIdentifier { get; }

    /// <summary>The race clock in seconds, 0 at the start.</summary>
    float GameTime { get; }
}

/// <summary>
/// The race whose progress the events report: the race's level manager registers itself while it runs and
/// clears itself when it goes. Without one, events report no distance, no checkpoint and time 0.
/// </summary>
public static class RaceProgress
{
    private sealed class Slot { public IRaceProgress? Race; }

    public static IRaceProgress? Current
    {
        get => World.CurrentOrNull is { } world ? world.GetService<Slot>()?.Race : null;
        set
        {
            if (World.CurrentOrNull is { } world) world.Service<Slot>().Race = value;
        }
    }

    /// <summary>The ride's distance raised to 0 when negative and rounded up; 0 without a race or a ride.</summary>
    public static int Distance => (int)MathF.Ceiling(MathF.Max(0f, Current?.RideDistance ?? 0f));

    /// <summary>The non-negative distance divided by 100, rounded up.</summary>
    public static int Segment => (int)MathF.Ceiling(MathF.Max(0f, Current?.RideDistance ?? 0f) / 100f);
}
