using Game.Core;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Sheet;

namespace Game.Data.DailyChallenge;

/// <summary>One rank range of a league's final-ranking prizes, with prizes per sex.</summary>
public sealed class DataDailyChallengeReward
{
    public DailyChallengeLeague league;
    public int minimumRank;
    public int maximumRank;
    public int diamondAmount;
    public int goldAmount;
    public int xpAmount;
    public string maleRewards = "";
    public string femaleRewards = "";
    public DataReward RewardObject = new();

    public DataDailyChallengeReward() { }

    public DataDailyChallengeReward(RawDailyChallengeRewardData raw)
    {
        league = SheetCells.ParseEnum<DailyChallengeLeague>(raw.league, "DailyChallengeRewards", "league");
        minimumRank = raw.minimumRank;
        maximumRank = raw.maximumRank;
        diamondAmount = raw.diamondAmount;
        goldAmount = raw.goldAmount;
        xpAmount = raw.xpAmount;
        maleRewards = raw.maleRewards ?? "";
        femaleRewards = raw.femaleRewards ?? "";
        RewardObject = new DataReward(diamondAmount, goldAmount, xpAmount, 0, "");
    }

    /// <summary>Whether the range covers the rank (-1 as maximum: no upper end).</summary>
    public bool Covers(int rank) => minimumRank <= rank && (maximumRank >= rank || maximumRank == -1);
}

/// <summary>The DailyChallengeRewards sheet: prizes by league and final rank.</summary>
public sealed class DataDailyChallengeRewardModel
{
    public List<DataDailyChallengeReward> dailyChallengeRewards = new();

    public DataDailyChallengeRewardModel() { }

    public DataDailyChallengeRewardModel(List<RawDailyChallengeRewardData> rows)
    {
        foreach (var row in rows) dailyChallengeRewards.Add(new DataDailyChallengeReward(row));
    }

    /// <summary>The prize of a final rank; throws when no range of the league covers it.</summary>
    public DataReward GetRewardByRankAndLeague(int rank, DailyChallengeLeague league)
    {
        var row = dailyChallengeRewards.FindSafe(r => r.league == league && r.Covers(rank))
            ?? throw new MissingMemberException(string.Format("No matching record for GetRewardByRankAndLeague with rank {0} in league {1}", rank, league));
        return GetRewardObjectBasedOnSex(row);
    }

    /// <summary>Sets the row's shared bundle to the prizes of the selected character's sex and returns it.</summary>
    public DataReward GetRewardObjectBasedOnSex(DataDailyChallengeReward row)
    {
        bool female = GameController.PlayerData.CharacterSkinSelections.GetSelectedSex() == Sex.Female;
        row.RewardObject.otherPrizes = female ? row.femaleRewards : row.maleRewards;
        return row.RewardObject;
    }
}
