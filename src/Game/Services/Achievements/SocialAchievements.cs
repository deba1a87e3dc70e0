using Engine.Platform;
using Game.Core;
using Game.Data.SheetAssets;

namespace Game.Services.Achievements;

/// <summary>
/// The bridge to the platform's game service and achievements. The desktop build has no such service:
/// sign-in only records the request, and progress is kept in the save.
/// </summary>
public static class SocialAchievements
{
    /// <summary>Whether the last sign-in asked for no dialog; null before the first.</summary>
    public static bool? LastAuthenticateSilent { get; private set; }

    public static void Authenticate(Action<bool>? callback, bool silent)
    {
        LastAuthenticateSilent = silent;
        if (GameController.debugMessagesActive) Log.Info("SocialAchievements::Authenticate silent=" + silent);
        callback?.Invoke(false);
    }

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
