using Engine.Core;
using Game.Core;

namespace Game.Data.Player;

/// <summary>One named time stamp, in ticks.</summary>
public class PlayerCooldownTime
{
    public string identifier = "";
    public long timestamp;
}

/// <summary>Named time stamps; a running cooldown is measured against the UTC clock with its duration from the cooldown sheet.</summary>
public class PlayerCooldownTimesModel
{
    public List<PlayerCooldownTime> cooldownTimes = new();

    private readonly Dictionary<string, PlayerCooldownTime> cachedCooldowntimesDictionary = new(StringComparer.Ordinal);

    public PlayerCooldownTime? GetById(string? identifier)
    {
        if (identifier == null) return null;
        if (cachedCooldowntimesDictionary.TryGetValue(identifier, out var cached)) return cached;
        foreach (var found in cooldownTimes)
        {
            if (found.identifier != identifier) continue;
            cachedCooldowntimesDictionary[identifier] = found;
            return found;
        }
        return null;
    }

    public void SetCooldownUtcNow(string identifier) => SetCooldown(identifier, Clock.UtcNow);

    public void SetCooldown(string identifier, DateTime timestamp)
    {
        var record = GetById(identifier);
        if (record != null) record.timestamp = timestamp.Ticks;
        else cooldownTimes.Add(new PlayerCooldownTime { identifier = identifier, timestamp = timestamp.Ticks });
    }

    /// <summary>The stored stamp, or the zero date-time when never set.</summary>
    public DateTime GetTimeStamp(string identifier) => new(GetById(identifier)?.timestamp ?? 0);

    private static TimeSpan Duration(string identifier) => GameController.DataSheet?.CooldownTimes.GetTimeById(identifier) ?? TimeSpan.Zero;

    public bool IsOnCooldown(string identifier)
    {
        var record = GetById(identifier);
        if (record == null) return false;
        var duration = Duration(identifier);
        var end = new DateTime(record.timestamp) + duration;
        var now = new DateTime(Clock.UtcNow.Ticks);
        if (now >= end) return false;
        double remaining = (end - now).TotalSeconds;
        return duration.TotalSeconds > (int)remaining;
    }

    /// <summary>Whole seconds left; -1 when never set, ended, or not yet begun (a stamp in the future).</summary>
    public int GetTimeLeftInSecondsOnCooldown(string identifier)
    {
        var record = GetById(identifier);
        if (record == null) return -1;
        var duration = Duration(identifier);
        var end = new DateTime(record.timestamp) + duration;
        int left = (int)(end - new DateTime(Clock.UtcNow.Ticks)).TotalSeconds;
        return left <= 0 || left >= duration.TotalSeconds ? -1 : left;
    }

    /// <summary>The local records plus the server's new ones; for an identifier in both, the later stamp.</summary>
    public static PlayerCooldownTimesModel Merge(PlayerCooldownTimesModel primary, PlayerCooldownTimesModel secondary)
    {
        var merged = new PlayerCooldownTimesModel { cooldownTimes = new List<PlayerCooldownTime>(primary.cooldownTimes) };
        foreach (var server in secondary.cooldownTimes)
        {
            var local = merged.cooldownTimes.Find(c => c.identifier == server.identifier);
            if (local == null) merged.cooldownTimes.Add(server);
            else local.timestamp = Math.Max(local.timestamp, server.timestamp);
        }
        return merged;
    }
}
