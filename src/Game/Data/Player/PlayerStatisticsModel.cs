/*
 * Holds play counters for one save and joins two saves into a new object, leaving both inputs
 * unchanged.
 */
namespace Game.Data.Player;

/// <summary>Play statistics that ad pacing, promotions and the rate-app prompt read.</summary>
public class PlayerStatisticsModel
{
    /// <summary>
    /// Unlike for the counters below, Merge does not take the larger value here: 100 on the primary
    /// side and 80 on the secondary give 80.
    /// </summary>
    public float totalPlayTime;
    /// <summary>
    /// Merge takes the larger count rather than the sum, so plays known to both sides are not
    /// counted twice: 12 and 9 give 12. A counter added here must also be added to Merge, or the
    /// merged object starts it at 0.
    /// </summary>
    public int numberOfTimesStartedAnyRace;
    public int numberOfTimesStartedDailyChallengeRace;
    public int numberOfTimesStartedNormalRace;
    public int timesFinishedAnyRace;
    public int timesFinishedNormalRace;
    public int timesFinishedDailyChallengeRace;
    public int numberOfTimesAskedToRate;
    public int numberOfInterstitialsShown;

    /// <summary>Each counter the larger of the two; the play time the server's.</summary>
    public static PlayerStatisticsModel Merge(PlayerStatisticsModel primary, PlayerStatisticsModel secondary) => new()
    {
        totalPlayTime = secondary.totalPlayTime,
        numberOfTimesStartedAnyRace = Math.Max(primary.numberOfTimesStartedAnyRace, secondary.numberOfTimesStartedAnyRace),
        numberOfTimesStartedDailyChallengeRace = Math.Max(primary.numberOfTimesStartedDailyChallengeRace, secondary.numberOfTimesStartedDailyChallengeRace),
        numberOfTimesStartedNormalRace = Math.Max(primary.numberOfTimesStartedNormalRace, secondary.numberOfTimesStartedNormalRace),
        timesFinishedAnyRace = Math.Max(primary.timesFinishedAnyRace, secondary.timesFinishedAnyRace),
        timesFinishedNormalRace = Math.Max(primary.timesFinishedNormalRace, secondary.timesFinishedNormalRace),
        timesFinishedDailyChallengeRace = Math.Max(primary.timesFinishedDailyChallengeRace, secondary.timesFinishedDailyChallengeRace),
        numberOfTimesAskedToRate = Math.Max(primary.numberOfTimesAskedToRate, secondary.numberOfTimesAskedToRate),
        numberOfInterstitialsShown = Math.Max(primary.numberOfInterstitialsShown, secondary.numberOfInterstitialsShown),
    };
}
