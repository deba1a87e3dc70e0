using Game.Data.Sheet;
using Game.Data.SheetAssets;

namespace Game.Data.Levels;

/// <summary>One player level: the total experience that reaches it and its three milestone rewards.</summary>
public sealed class DataUserLevel
{
    public int level;
    public int requiredXp;
    public string milestoneOneRewardData = "";
    public string milestoneTwoRewardData = "";
    public string milestoneThreeRewardData = "";

    public DataUserLevel() { }

    public DataUserLevel(RawUserLevelsData raw)
    {
        level = raw.level;
        requiredXp = raw.requiredXp;
        milestoneOneRewardData = raw.milestoneOne ?? "";
        milestoneTwoRewardData = raw.milestoneTwo ?? "";
        milestoneThreeRewardData = raw.milestoneThree ?? "";
    }
}

/// <summary>The player levels by experience (rows in strictly ascending required experience, the first at 0).</summary>
public sealed class DataUserLevelModel
{
    public List<DataUserLevel> userLevels = new();

    public DataUserLevelModel() { }

    public DataUserLevelModel(List<RawUserLevelsData> rows)
    {
        foreach (var row in rows) userLevels.Add(new DataUserLevel(row));
    }

    public int MaximumLevel => userLevels[^1].level;

    public int MaximumLevelXP => userLevels[^1].requiredXp;

    /// <summary>The index of the row reached by a total: the last row at or below it (the first row for a total below every row).</summary>
    public int GetUserLevelIndexByXP(int totalXP)
    {
        if (totalXP >= MaximumLevelXP) return userLevels.Count - 1;
        for (int i = 0; i < userLevels.Count; i++)
            if (userLevels[i].requiredXp > totalXP) return Math.Max(0, i - 1);
        return userLevels.Count - 1;
    }

    public DataUserLevel GetUserLevelByXP(int totalXP) => userLevels[GetUserLevelIndexByXP(totalXP)];

    public DataUserLevel GetNextUserLevelByXP(int currentTotalXP)
    {
        int i = GetUserLevelIndexByXP(currentTotalXP);
        return userLevels[Math.Min(i + 1, userLevels.Count - 1)];
    }

    public float GetNextLevelProgressByXP(int totalExperience)
    {
        int i = GetUserLevelIndexByXP(totalExperience);
        if (i + 1 >= userLevels.Count) return 1f;
        int span = userLevels[i + 1].requiredXp - userLevels[i].requiredXp;
        return span <= 0 ? 1f : (totalExperience - userLevels[i].requiredXp) / (float)span;
    }

    /// <summary>The reward-data record of a milestone (1 to 3) of a player level; null when there is none.</summary>
    public RewardDataRecord? GetRewardsForLevel(int level, int milestone)
    {
        DataUserLevel? row = null;
        foreach (var l in userLevels)
            if (l.level == level) { row = l; break; }
        if (row == null) return null;
        var identifier = milestone switch
        {
            1 => row.milestoneOneRewardData,
            2 => row.milestoneTwoRewardData,
            3 => row.milestoneThreeRewardData,
            _ => null,
        };
        if (string.IsNullOrEmpty(identifier)) return null;
        return DataSheetManager.RewardDataModel.TryGetDataSheetRecord(identifier, out var record) ? record : null;
    }
}
