using Game.Data.SheetAssets;

namespace Game.Race.DailyChallenge;

/// <summary>The league questions of the daily challenge, over the league sheet of the build's challenge kind.</summary>
public static class DailyChallengeModel
{
    public static DailyChallengeLeague GetHighestUnlockedLeague(int playerLevel) =>
        KZConstants.DAILYCHALLENGE_TYPE == DailyChallengeType.ScoreChallenge
            ? DataSheetManager.DailyScoreChallengeModel.GetHighestUnlockedLeague(playerLevel)
            : DataSheetManager.DailyDistanceChallengeModel.GetHighestUnlockedLeague(playerLevel);
}
