using Engine.Platform;
using Game.Core;
using Game.Data.SheetAssets;

namespace Game.Services.Achievements;

/// <summary>The bridge to the platform's achievements; the platform report itself is not connected yet.</summary>
public static class SocialAchievements
{
    /// <summary>For an achievement with a platform id that is not complete: stores the progress and grants the reward at 100.</summary>
    public static void SetAchievementProgress(AchievementIdentifier identifier, double progress = 0)
    {
        if (!DataSheetManager.Exists || !DataSheetManager.AchievementModel.TryGetSocialIdentifier(identifier, out _)) return;
        var model = GameController.PlayerData.Achievements;
        if (model.DidCompleteAchievement(identifier)) return;
        Log.Info("SocialAchievement::SetAchievementProgress: " + identifier + " " + progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        model.SetAchievementProgress(identifier, progress);
        if (progress >= 100) model.GiveAchievementReward(identifier);
    }
}
