using Game.Core;
namespace Game.Data.Pending;

/// <summary>Seam for the save's running cooldowns, measured on the UTC clock.</summary>
public sealed class PlayerCooldownTimesModel
{
    private readonly Dictionary<string, long> startTicks = new(StringComparer.Ordinal);

    /// <summary>The clock the cooldowns are measured against (UTC now unless a test sets it).</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    public void SetCooldownUtcNow(string identifier) => startTicks[identifier] = utcNow().Ticks;

    public void SetCooldown(string identifier, DateTime startUtc) => startTicks[identifier] = startUtc.Ticks;

    /// <summary>Whole seconds left on the cooldown; -1 when it never ran or has ended.</summary>
    public int GetTimeLeftInSecondsOnCooldown(string identifier)
    {
        if (!startTicks.TryGetValue(identifier, out var start)) return -1;
        var duration = GameController.DataSheet?.CooldownTimes.GetTimeById(identifier) ?? TimeSpan.Zero;
        var left = new DateTime(start) + duration - utcNow();
        return left > TimeSpan.Zero ? (int)left.TotalSeconds : -1;
    }

    public bool IsOnCooldown(string identifier) => GetTimeLeftInSecondsOnCooldown(identifier) >= 0;
}
