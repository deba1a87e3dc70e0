using Engine.Core;
using Game.Data.Player;

namespace Game.Tests.Player;

public class DailyStateTests
{
    [Fact]
    public void NewLoginDayCountsWholeDaysOnTheLocalClock()
    {
        using var host = new GameTestHost();
        var start = new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc);
        Clock.Source = () => start;
        var logins = GameTestHost.Save.DailyLogins;
        Assert.True(logins.IsANewLoginDay());
        Assert.Equal(1, logins.DailyLoginCount);
        Clock.Source = () => start.AddMinutes(1);
        Assert.False(logins.IsANewLoginDay());
        Clock.Source = () => start.AddHours(23).AddMinutes(59);
        Assert.False(logins.IsANewLoginDay());
        Clock.Source = () => start.AddHours(24);
        Assert.True(logins.IsANewLoginDay());
        Assert.Equal(2, logins.DailyLoginCount);
    }

    [Fact]
    public void TryOutsRefillOnTheNextCalendarDayAndRestoreTheSelection()
    {
        using var host = new GameTestHost();
        var day = new DateTime(2026, 1, 31, 12, 0, 0, DateTimeKind.Utc);
        Clock.Source = () => day;
        var tryOuts = GameTestHost.Save.TryOuts;
        int perDay = GameTestHost.Sheet.Settings.GetInt(Game.Data.Settings.DataSettingIdentifier.TryoutAttemptsPerDay);
        var before = GameTestHost.Save.RideSkinSelections.GetSelectedIdentifier();
        for (int i = 0; i < perDay; i++) Assert.True(tryOuts.TryOutIdentifier(before, "RI_Jetski_Skin01"));
        Assert.False(tryOuts.TryOutIdentifier(before, "RI_Jetski_Skin01"));
        GameTestHost.Save.RideSkinSelections.SelectSkin("RI_Jetski_Skin01");
        tryOuts.FinishCurrentTryOut();
        Assert.Equal(before, GameTestHost.Save.RideSkinSelections.GetSelectedIdentifier());
        Assert.Equal(("", "RI_Jetski_Skin01"), (tryOuts.CurrentTryingOutIdentifier, tryOuts.LatestTryingOutIdentifier));
        Assert.True(tryOuts.DidTryOutId("RI_Jetski_Skin01"));

        Clock.Source = () => day.AddDays(1);
        Assert.True(tryOuts.IsTryOutAvailable());
        Assert.Equal(perDay, tryOuts.TryoutsRemainingToday);
    }

    [Fact]
    public void CooldownEdges()
    {
        using var host = new GameTestHost();
        var now = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        Clock.Source = () => now;
        var cooldowns = GameTestHost.Save.CooldownTimes;
        var key = GameTestHost.Sheet.CooldownTimes.cooldownTimes[0].identifier;
        var length = (int)GameTestHost.Sheet.CooldownTimes.GetTimeById(key).TotalSeconds;
        Assert.False(cooldowns.IsOnCooldown(key));
        Assert.Equal(-1, cooldowns.GetTimeLeftInSecondsOnCooldown(key));
        Assert.Equal(0, cooldowns.GetTimeStamp(key).Ticks);
        cooldowns.SetCooldownUtcNow(key);
        Clock.Source = () => now.AddSeconds(1);
        Assert.True(cooldowns.IsOnCooldown(key));
        Assert.Equal(length - 1, cooldowns.GetTimeLeftInSecondsOnCooldown(key));
        Clock.Source = () => now.AddSeconds(length - 0.5);
        Assert.True(cooldowns.IsOnCooldown(key));
        Assert.Equal(-1, cooldowns.GetTimeLeftInSecondsOnCooldown(key));
        Clock.Source = () => now.AddSeconds(length);
        Assert.False(cooldowns.IsOnCooldown(key));
        cooldowns.SetCooldown(key, now.AddSeconds(length).AddMinutes(10));
        Assert.False(cooldowns.IsOnCooldown(key));
        Assert.False(cooldowns.IsOnCooldown("no_such_cooldown_in_the_sheet"));
    }
}
