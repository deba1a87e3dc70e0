using Game.Core;
using Game.Data.Levels;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Services.Achievements;

namespace Game.Screens.Race;

/// <summary>The results screen's coin reward: the race's coins and the star gold, granted through the reward manager.</summary>
public static class ResultsCoinReward
{
    public const string CallbackParameter = "absolutely no sense";

    /// <summary>The gold of the first <paramref name="starsEarned"/> star rewards of the mode, doubled with the coin doubler.</summary>
    public static int GetEarnedStarsGoldReward(int starsEarned)
    {
        var sheet = GameController.DataSheet;
        if (sheet == null) return 0;
        var mode = GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
        int gold = 0;
        for (int star = 1; star <= Math.Min(starsEarned, 3); star++)
            gold += sheet.Rewards.GetById(string.Format(DataRewardsModel.GetLevelTypeStringFormat(mode), star))?.rewardData.goldAmount ?? 0;
        if (LevelManager.Instance?.scoreManager is { } score) gold *= score.coinDoublerMultiplier;
        return gold;
    }

    /// <summary>Grants the coins and star gold; <paramref name="onFinished"/> runs when the reward screens are done.</summary>
    public static void ShowCoinRewardScreen(ScoreCollection collection, int starsEarned, Action? onFinished)
    {
        int gold = unchecked((int)collection.gameScore) + GetEarnedStarsGoldReward(starsEarned);
        RewardManager.Reward(RewardSource.LevelComplete, new DataReward(0, gold, 0, 0, 0, 0, 0, ""), LevelManager.LOCATION_GAME_RESULTS,
            CallbackParameter, onFinished, 0, true);
        if (!Game.Data.Manager.DataManager.IsCreated) return;
        var achievements = GameController.PlayerData.Achievements;
        achievements.goldEarnedInRaces += gold;
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.OneHundredThousandGold, achievements.goldEarnedInRaces / 100000.0 * 100.0);
    }

    /// <summary>A campaign race's results pay its coins unless the quick screen flow paid them at the finish.</summary>
    public static bool ResultsGrantTheGold() =>
        (GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal) == GameMode.Normal
        && !Game.Data.Settings.RemoteSettingsUtil.ShouldUseQuickScreenFlow();
}
