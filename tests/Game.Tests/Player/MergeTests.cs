using Game.Data.Player;

namespace Game.Tests.Player;

public class MergeTests
{
    private static PlayerData New()
    {
        var save = new PlayerData();
        save.HookUpEventVariables();
        return save;
    }

    [Fact]
    public void RootFieldsFollowTheMergeRulesAndKeepLocalProgress()
    {
        using var host = new GameTestHost();
        var local = New();
        var server = New();
        server.FirstChosenCharacterSex = Sex.Female;
        local.didPlayTutorial = true;
        local.timesApplicationStarted = 7;
        local.Ride4_ads = 1;
        local.LoginToken = "local-token";
        server.LoginToken = "server-token";
        server.DidUserRateApp = true;
        server.DidUserHasSeenQuorvaneApp = true;
        local.DidUserSeeAppList.Add(CrossGameType.Ostra);
        server.DidUserSeeAppList.AddRange(new[] { CrossGameType.Quorvane, CrossGameType.Tessival });
        local.musicVolume = 0.25f;
        server.musicVolume = 0.75f;

        var merged = PlayerData.Merge(local, server);
        Assert.Equal(Sex.Female, merged.FirstChosenCharacterSex);
        Assert.True(merged.didPlayTutorial);
        Assert.Equal((7, 1), (merged.timesApplicationStarted, merged.Ride4_ads));
        Assert.Equal("local-token", merged.LoginToken);
        Assert.True(merged.DidUserRateApp);
        Assert.Equal(new[] { CrossGameType.Quorvane, CrossGameType.Ostra, CrossGameType.Tessival }, merged.DidUserSeeAppList);
        Assert.False(merged.DidUserHasSeenQuorvaneApp);
        Assert.Equal(0.25f, merged.musicVolume);
        Assert.Equal(GameTestHost.RunningVersion, merged.PlayerDataGameVersion);
        Assert.NotNull(merged.controlType);
    }

    [Fact]
    public void LevelScoresTakeTheBestOfBothAndNeverAZeroTime()
    {
        using var host = new GameTestHost();
        var local = New();
        var server = New();
        var a = local.LevelScores.GetById(1);
        (a.fastestTime, a.highScore, a.didCollectDiamond, a.levelFinishedBefore, a.starsGained) = (50.2f, 900, false, true, 2);
        var b = server.LevelScores.GetById(1);
        (b.fastestTime, b.highScore, b.didCollectDiamond, b.levelFinishedBefore, b.starsGained) = (48.0f, 800, true, true, 3);
        local.LevelScores.GetById(2).fastestTime = 31f;
        server.LevelScores.GetById(2);
        local.LevelScores.GetById(3);
        server.LevelScores.GetById(3).fastestTime = 40f;
        server.LevelScores.GetById(9).highScore = 5;

        var merged = PlayerData.Merge(local, server).LevelScores;
        var one = merged.GetById(1);
        Assert.Equal((48.0f, 900L, true, true, 3), (one.fastestTime, one.highScore, one.didCollectDiamond, one.levelFinishedBefore, one.starsGained));
        Assert.Equal(31f, merged.GetById(2).fastestTime);
        Assert.Equal(40f, merged.GetById(3).fastestTime);
        Assert.DoesNotContain(merged.levelScores, s => s.levelIdentifier == 9);
    }

    [Fact]
    public void CurrencyAndPowerupChangesAreAddedOnce()
    {
        using var host = new GameTestHost();
        var local = New();
        local.Currencies.AddGold(300, "r", "l", saveAutomatically: false);
        local.Powerups.AddPowerupCount("PU_Shield", 2, "r", "l", saveAutomatically: false);
        var server = New();
        server.Currencies.currencyData.goldAmount = 1000;
        server.Powerups.GetById("PU_Shield").powerupAmount = 4;

        var first = PlayerData.Merge(local, server);
        Assert.Equal(1300, first.Currencies.Gold);
        Assert.Equal(6, first.Powerups.GetPowerupCount("PU_Shield"));
        Assert.Equal((0, 0), (first.Currencies.currencyData.diffGoldSinceUpdate, first.Powerups.GetById("PU_Shield").diffpowerupSinceUpdate));

        var serverAgain = New();
        serverAgain.Currencies.currencyData.goldAmount = 1300;
        serverAgain.Powerups.GetById("PU_Shield").powerupAmount = 6;
        var second = PlayerData.Merge(first, serverAgain);
        Assert.Equal((1300, 6), (second.Currencies.Gold, second.Powerups.GetPowerupCount("PU_Shield")));
        Assert.False(Game.Services.Wallet.VostrelWalletUtil.Queue.ContainsKey(Game.Services.Wallet.VostrelWalletUtil.MergeReason));
    }

    [Fact]
    public void MergedGoldNeverGoesBelowZero()
    {
        using var host = new GameTestHost();
        var local = New();
        local.Currencies.currencyData.diffGoldSinceUpdate = -1500;
        var server = New();
        server.Currencies.currencyData.goldAmount = 1000;
        Assert.Equal(0, PlayerCurrencyModel.Merge(local.Currencies, server.Currencies).Gold);
    }

    [Fact]
    public void UnlocksStatsAndWorldMapJoinBothSides()
    {
        using var host = new GameTestHost();
        var local = New();
        var server = New();
        local.RideUnlocks.playerRideUnlocks.Add(new PlayerRideUnlock("RI_Tube_Skin01"));
        var serverRide = new PlayerRideUnlock("RI_Tube_Skin01");
        serverRide.SetCounter(Game.Data.Upgrades.StatType.Speed, 2);
        server.RideUnlocks.playerRideUnlocks.Add(serverRide);
        server.RideUnlocks.playerRideUnlocks.Add(new PlayerRideUnlock("RI_Jetski_Skin01"));
        local.WorldmapUnlocks.GetById(7);
        server.WorldmapUnlocks.GetById(7).isUnlocked = true;
        local.DailyLogins.dailyLoginData.dailyLoginCount = 3;
        server.DailyLogins.dailyLoginData.dailyLoginCount = 5;
        server.PlayerStatistics.totalPlayTime = 99;
        local.PlayerStatistics.timesFinishedAnyRace = 4;

        var merged = PlayerData.Merge(local, server);
        Assert.Equal(new[] { "RI_Tube_Skin01", "RI_Jetski_Skin01" }, merged.RideUnlocks.playerRideUnlocks.Select(r => r.identifier));
        Assert.Equal(2, merged.RideUnlocks.playerRideUnlocks[0].GetCounter(Game.Data.Upgrades.StatType.Speed));
        Assert.True(merged.WorldmapUnlocks.GetById(7).isUnlocked);
        Assert.Equal(5, merged.DailyLogins.DailyLoginCount);
        Assert.Equal((99f, 4), (merged.PlayerStatistics.totalPlayTime, merged.PlayerStatistics.timesFinishedAnyRace));
    }
}
