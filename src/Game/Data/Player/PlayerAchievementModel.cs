using System.Text.Json.Serialization;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Services.Analytics;

namespace Game.Data.Player;

/// <summary>The progress of one achievement, in percent.</summary>
public class PlayerAchievement
{
    public AchievementIdentifier identifier;
    public double progress;
}

/// <summary>Achievement progress and the race counters of the gold and destruction achievements.</summary>
public class PlayerAchievementModel
{
    /// <summary>The locations of an achievement's reward: granted on the menu, or anywhere else.</summary>
    public const string LocationMenu = "Menu", LocationIngame = "Ingame";

    public List<PlayerAchievement> achievements = new();
    public double goldEarnedInRaces;
    public double destructablesKilledInRaces;
    public bool completedNewAchievement;

    [JsonIgnore] public List<PlayerAchievement> FilteredAchievements => achievements;

    public PlayerAchievement GetById(AchievementIdentifier identifier)
    {
        // A loop, not a search with a closure: an obstacle destroyed in a race asks for its achievement.
        foreach (var achievement in achievements)
            if (achievement.identifier == identifier) return achievement;
        var found = spareEntries is { Count: > 0 } ? spareEntries.Pop() : new PlayerAchievement();
        found.identifier = identifier;
        found.progress = 0;
        achievements.Add(found);
        return found;
    }

    // Entries made ahead for achievements reported for the first time (see ReserveEntries); not saved.
    private Stack<PlayerAchievement>? spareEntries;

    /// <summary>
    /// Makes room and entries ahead for <paramref name="count"/> achievements first reported later (a race's finish
    /// reports a few), and the bundle of an unlock's grant.
    /// </summary>
    public void ReserveEntries(int count)
    {
        spareReward ??= new Game.Data.Rewards.DataReward();
        achievements.EnsureCapacity(achievements.Count + count);
        spareEntries ??= new Stack<PlayerAchievement>(count);
        while (spareEntries.Count < count) spareEntries.Push(new PlayerAchievement());
    }

    public bool DidCompleteAchievement(AchievementIdentifier identifier) => GetById(identifier).progress >= 100;

    public void SetAchievementProgress(AchievementIdentifier identifier, double progress) => GetById(identifier).progress = progress;

    /// <summary>Reports the unlock and grants the achievement's reward; an achievement the sheet has no record of is logged and grants nothing.</summary>
    public void GiveAchievementReward(AchievementIdentifier identifier)
    {
        var location = QPSceneManager.IsActiveScene(KZConstants.C_SCENE_MAINMENU) ? LocationMenu : LocationIngame;
        var model = DataSheetManager.AchievementModel;
        if (!model.TryGetDataSheetRecord(identifier, out var record) || record == null)
        {
            Engine.Platform.Log.Error("PlayerAchievementModel::GiveAchievementReward the data sheet has no achievement " + identifier + "; nothing is granted");
            return;
        }
        KZEvents.TrackUnlockAchievement(record.name);
        VostrelEvents.TrackMilestoneAchievedEvent(record.milestoneName);
        if (!RewardManager.Exists) return;
        // The kept bundle is filled anew for this grant; an unlock inside the grant takes a new one.
        var reward = spareReward ?? new Game.Data.Rewards.DataReward();
        spareReward = null;
        try
        {
            RewardManager.Reward(RewardSource.Achievement, model.GetReward(identifier, reward), location);
        }
        finally { spareReward = reward; }
    }

    // The bundle of the last unlock's grant, for the next one; not saved.
    private Game.Data.Rewards.DataReward? spareReward;

    public static PlayerAchievementModel Merge(PlayerAchievementModel primary, PlayerAchievementModel secondary)
    {
        var merged = new PlayerAchievementModel
        {
            achievements = new List<PlayerAchievement>(primary.achievements),
            goldEarnedInRaces = Math.Max(primary.goldEarnedInRaces, secondary.goldEarnedInRaces),
            destructablesKilledInRaces = Math.Max(primary.destructablesKilledInRaces, secondary.destructablesKilledInRaces),
            completedNewAchievement = primary.completedNewAchievement || secondary.completedNewAchievement,
        };
        foreach (var server in secondary.achievements)
        {
            var local = merged.achievements.Find(a => a.identifier == server.identifier);
            if (local == null) merged.achievements.Add(server);
            else local.progress = Math.Max(local.progress, server.progress);
        }
        return merged;
    }
}
