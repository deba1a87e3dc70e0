using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Platform;
using Game.Core;

namespace Game.Data.Player;

public class PlayerDailyLoginData
{
    public int dailyLoginCount;
}

/// <summary>The daily login counter and the elapsed-day test on the device's local clock.</summary>
public class PlayerDailyLoginModel
{
    public PlayerDailyLoginData dailyLoginData = new();

    [JsonIgnore] public int DailyLoginCount => dailyLoginData.dailyLoginCount;

    /// <summary>True, counting one more login and saving, once a whole day has passed since the last login day.</summary>
    public bool IsANewLoginDay()
    {
        if (!DaysHavePassedForIdentifier("dailylogin", 1)) return false;
        dailyLoginData.dailyLoginCount++;
        GameController.SaveLocalPlayerData();
        return true;
    }

    /// <summary>True, restamping the identifier with the local time, when at least that many whole 24-hour periods have passed.</summary>
    public bool DaysHavePassedForIdentifier(string cooldownIdentifier, int days) =>
        HasPassed(cooldownIdentifier, elapsed => (int)elapsed.TotalDays >= days, "{0} : same or previous day since previous login");

    public bool SecondsHavePassedForIdentifier(string cooldownIdentifier, int seconds) =>
        HasPassed(cooldownIdentifier, elapsed => (long)elapsed.TotalSeconds >= seconds, "{0} : same or previous total seconds since previous login");

    private static bool HasPassed(string identifier, Func<TimeSpan, bool> enough, string notYet)
    {
        var cooldowns = GameController.PlayerData.CooldownTimes;
        var now = Clock.Now;
        var elapsed = now - cooldowns.GetTimeStamp(identifier);
        if (!enough(elapsed))
        {
            if (GameController.debugMessagesActive) Log.Info(string.Format(notYet, identifier));
            return false;
        }
        cooldowns.SetCooldown(identifier, now);
        return true;
    }

    public static PlayerDailyLoginModel Merge(PlayerDailyLoginModel primary, PlayerDailyLoginModel secondary) => new()
    {
        dailyLoginData = new PlayerDailyLoginData { dailyLoginCount = Math.Max(primary.dailyLoginData.dailyLoginCount, secondary.dailyLoginData.dailyLoginCount) },
    };
}
