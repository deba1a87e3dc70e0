/*
 * Keeps the player's XP and works out level, progress and milestone from it on demand through the
 * user-level sheet, which must be loaded first. A gain enters through AddExperience, which pays
 * crossed milestones, then the level-up, then raises the update event. With checkLevelUp off it
 * only adds the XP, and the caller can test and pay later through the IsLevelUp,
 * DidReachNextMilestone and Give methods. PreviousMilestone records what has been paid, and
 * previousExperience is the baseline for level-up tests.
 */
using System.Text.Json.Serialization;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Progression.Rewards;
using Game.Race.DailyChallenge;
using Game.Services.Achievements;
using Game.Services.Analytics;
using Game.Data.SheetAssets;
using Game.Core.Observables;

namespace Game.Data.Player;

/// <summary>The XP record of the save.</summary>
public class PlayerExperience
{
    public int experience;
}

/// <summary>The player's experience, and the player level and milestones derived from it through the user-level sheet.</summary>
public class PlayerExperienceModel
{
    public const int NUMBER_OF_MILESTONES_IN_LEVEL = 3;
    public const float percentagePerMilestone = 0.25f;

    public delegate void OnUserLevelUpdateHandler(int playerLevel, float nextLevelProgress);

    /// <summary>
    /// Subscribers are held by WorldEvent and not by a model instance, so they keep receiving
    /// updates when Merge puts a new model in place of the old one.
    /// </summary>
    public static event OnUserLevelUpdateHandler? onUserLevelDataUpdated
    {
        add => WorldEvent<PlayerExperienceModel, OnUserLevelUpdateHandler>.Add(value);
        remove => WorldEvent<PlayerExperienceModel, OnUserLevelUpdateHandler>.Remove(value);
    }

    /// <summary>
    /// Level before the last checked gain; OnPlayerLevelUp compares leagues against it, so it must
    /// be set before that call.
    /// </summary>
    public int PreviousLevel = 1;
    /// <summary>
    /// Running number of milestones already paid. A payment is due while it is below
    /// CurrentMilestone.
    /// </summary>
    public int PreviousMilestone;

    /// <summary>While a milestone payment runs, the first milestone it pays; -1 otherwise.</summary>
    [JsonIgnore] public int MilestonesPaidFrom { get; private set; } = -1;
    public PlayerExperience data = new();

    /// <summary>The XP just before the last gain of this run; 0 after loading.</summary>
    [JsonIgnore] public int previousExperience;

    private static DataUserLevelModel Levels => GameController.DataSheet!.UserLevels;

    [JsonIgnore] public int PlayerLevel => LevelOf(data.experience);
    [JsonIgnore] public float NextLevelProgress => Levels.GetNextLevelProgressByXP(data.experience);
    [JsonIgnore] public int CurrentMilestone => MilestoneOf(data.experience);
    [JsonIgnore] public int PreviousXPPlayerLevel => LevelOf(previousExperience);
    [JsonIgnore] public float PreviousXPLevelProgress => Levels.GetNextLevelProgressByXP(previousExperience);
    [JsonIgnore] public bool IsAtMaxLevel => PlayerLevel == Levels.MaximumLevel;

    private static int LevelOf(int xp) => Levels.GetUserLevelByXP(xp).level;

    /// <summary>
    /// Progress is cut into quarters; the marks at 25, 50 and 75 percent are the level's three
    /// milestones, and the fourth quarter ends in the next level. At level 3 with 60 percent,
    /// floor(2.4) = 2 plus 3 * 3 - 3 = 6 gives 8 milestones reached.
    /// </summary>
    private static int MilestoneOf(int xp) =>
        (int)MathF.Floor(Levels.GetNextLevelProgressByXP(xp) * 4) + NUMBER_OF_MILESTONES_IN_LEVEL * LevelOf(xp) - NUMBER_OF_MILESTONES_IN_LEVEL;

    /// <summary>Running milestone number t is milestone t mod 3 + 1 of level t / 3 + 1.</summary>
    public static (int level, int milestone) MilestoneToLevelAndMilestone(int total) =>
        (total / NUMBER_OF_MILESTONES_IN_LEVEL + 1, total % NUMBER_OF_MILESTONES_IN_LEVEL + 1);

    public void AddExperience(int xp, bool checkLevelUp = true, bool updateVisually = true)
    {
        // Set before the maximum-level return, so a gain refused at the last level leaves both XP
        // values equal and IsLevelUp answers false.
        previousExperience = data.experience;
        if (PlayerLevel >= Levels.MaximumLevel) return;
        int levelBefore = PlayerLevel;
        data.experience += xp;
        // Leaving here skips the XP cap, PreviousLevel, rewards and the event, so the crossing
        // stays visible to the later checks.
        if (!checkLevelUp) return;
        if (data.experience > Levels.MaximumLevelXP) data.experience = Levels.MaximumLevelXP;
        PreviousLevel = levelBefore;
        if (PreviousMilestone < CurrentMilestone) PayMilestones();
        if (PlayerLevel > levelBefore) OnPlayerLevelUp();
        if (updateVisually) RaiseUpdateUserLevelEventManually();
    }

    /// <summary>
    /// With forceCheck off, a baseline of 0 counts as "no gain yet in this run". With it on, a
    /// freshly loaded save is compared with the level at 0 XP and can report a level-up.
    /// </summary>
    public bool IsLevelUp(bool forceCheck = true)
    {
        if (!forceCheck && previousExperience == 0) return false;
        return LevelOf(previousExperience) < PlayerLevel;
    }

    public bool DidReachNextMilestone(bool forceCheck = true)
    {
        if (!forceCheck && previousExperience == 0) return false;
        return PreviousMilestone < CurrentMilestone;
    }

    public void GiveLevelUpRewards()
    {
        // Read before the milestones are paid, because a milestone reward holding XP calls
        // AddExperience and overwrites previousExperience.
        int level = LevelOf(previousExperience);
        if (PreviousMilestone < CurrentMilestone) PayMilestones();
        PreviousLevel = level;
        OnPlayerLevelUp();
    }

    public void GiveMilestoneRewards() => PayMilestones();

    // The milestones count as paid before their rewards are granted: a reward with experience that runs this
    // again then pays only milestones crossed since, never the same one twice.
    private void PayMilestones()
    {
        // Going from 4 paid to 6 reached, PreviousMilestone becomes 6 and MilestonesPaidFrom 4, so
        // reward code can tell that running numbers 4 and 5 are due.
        int from = PreviousMilestone, outer = MilestonesPaidFrom;
        PreviousMilestone = CurrentMilestone;
        MilestonesPaidFrom = from;
        try { OnPlayerMilestoneReached(); }
        finally { MilestonesPaidFrom = outer; }
    }

    public void RaiseUpdateUserLevelEventManually()
    {
        WorldEvent<PlayerExperienceModel, OnUserLevelUpdateHandler>.Current?.Invoke(PlayerLevel, NextLevelProgress);
    }

    private static string Location => QPSceneManager.IsActiveScene(KZConstants.C_SCENE_MAINMENU) ? "Menu" : "Ingame";

    private static void OnPlayerMilestoneReached() => RewardManager.Reward(RewardSource.LevelMileStoneReached, Location);

    /// <summary>
    /// Reports an achievement only when the highest unlocked league differs between PreviousLevel
    /// and the present level, and only for the league now reached. Tracking and the level-up reward
    /// follow even without a data sheet manager.
    /// </summary>
    private void OnPlayerLevelUp()
    {
        var location = Location;
        if (DataSheetManager.Exists)
        {
            var before = DailyChallengeModel.GetHighestUnlockedLeague(PreviousLevel);
            var now = DailyChallengeModel.GetHighestUnlockedLeague(PlayerLevel);
            if (before != now)
            {
                if (now == DailyChallengeLeague.Gold) SocialAchievements.SetAchievementProgress(AchievementIdentifier.UnlockGoldLeague, 100);
                else if (now == DailyChallengeLeague.Silver) SocialAchievements.SetAchievementProgress(AchievementIdentifier.UnlockSilverLeague, 100);
            }
        }
        VostrelEvents.TrackPlayerLevelUpEvent(PlayerLevel);
        KZEvents.TrackLevelUp(PlayerLevel);
        RewardManager.Reward(RewardSource.LevelUp, location);
    }

    /// <summary>The XP, level and milestone of the save with more XP (the local one on a tie), capped at the last level.</summary>
    public static PlayerExperienceModel Merge(PlayerExperienceModel primary, PlayerExperienceModel secondary)
    {
        // XP, level and milestone are taken together from one side. Mixing them could pair high XP
        // with a low paid count and pay milestones a second time.
        var from = secondary.data.experience > primary.data.experience ? secondary : primary;
        var merged = new PlayerExperienceModel
        {
            PreviousLevel = from.PreviousLevel,
            PreviousMilestone = from.PreviousMilestone,
            data = new PlayerExperience { experience = from.data.experience },
            previousExperience = primary.previousExperience,
        };
        if (merged.PlayerLevel >= Levels.MaximumLevel) merged.data.experience = Levels.MaximumLevelXP;
        merged.RaiseUpdateUserLevelEventManually();
        return merged;
    }
}
