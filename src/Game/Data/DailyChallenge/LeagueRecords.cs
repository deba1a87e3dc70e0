/*
 * Turns rows of the two daily challenge league sheets, distance and score, into typed records. The
 * raw classes hold the columns under their sheet names. Each record wraps one raw row:
 * ValidateData checks its reward identifier, and ParseDataRaw fills the read-only properties from
 * it. Until ParseDataRaw has run, the properties hold their type defaults. ILeagueRecord lets
 * callers handle either kind by unlock level and league.
 */
using Game.Core;
using Game.Data.SheetAssets;

namespace Game.Data.DailyChallenge;

/// <summary>One league row of the distance league sheet.</summary>
public sealed class DailyDistanceChallengeRecordRaw : DataSheetRecordRaw
{
    public int unlocklevel;
    public int tracksegments;
    public int targetdistance;
    /// <summary>
    /// Names the winner's reward by identifier; ValidateData checks this text against
    /// RewardDataIdentifier, and ParseDataRaw uses it as the key of the reward lookup.
    /// </summary>
    public string rewarddataidentifierwinner = "";
    public int experiencewinner;
    public int experienceloser;
    public float timerduration;
}

/// <summary>One league row of the score league sheet.</summary>
public sealed class DailyScoreChallengeRecordRaw : DataSheetRecordRaw
{
    public int unlocklevel;
    public int maxscoredifference;
    public int targetscore;
    public string rewarddataidentifierwinner = "";
    public int experiencewinner;
    public int experienceloser;
    public float timerduration;
}

/// <summary>The fields both league records share.</summary>
public interface ILeagueRecord
{
    int unlockLevel { get; }
    DailyChallengeLeague league { get; }
}

public sealed class DailyDistanceChallengeRecord : DataSheetRecord<DailyDistanceChallengeRecordRaw, DailyDistanceChallengeIdentifier>, ILeagueRecord
{
    public int unlockLevel { get; private set; }
    public DailyChallengeLeague league { get; private set; }
    public int trackSegments { get; private set; }
    public int targetDistance { get; private set; }
    public int experienceWinner { get; private set; }
    public int experienceLoser { get; private set; }
    public RewardDataRecord? rewardDataWinner { get; private set; }
    public float timerDuration { get; private set; }

    public DailyDistanceChallengeRecord(DailyDistanceChallengeRecordRaw raw) : base(raw) { }

    /// <summary>
    /// Looks at the reward column alone; the numbers and the row's own identifier pass through
    /// without a check here.
    /// </summary>
    public override bool ValidateData() => EnumExtensions.ValidateIdentifierEnum<RewardDataIdentifier>(recordRaw.rewarddataidentifierwinner);

    public override void ParseDataRaw()
    {
        var r = recordRaw;
        unlockLevel = r.unlocklevel;
        // The league has no column of its own: it is parsed from the row's identifier, so that
        // identifier must be readable as a DailyChallengeLeague.
        league = EnumExtensions.ParseIdentifierEnum<DailyChallengeLeague>(r.identifier);
        trackSegments = r.tracksegments;
        targetDistance = r.targetdistance;
        experienceWinner = r.experiencewinner;
        experienceLoser = r.experienceloser;
        // Resolved once, while parsing, so the reward model has to be usable by then; the property
        // is nullable, so readers must allow for a row without a reward.
        rewardDataWinner = DataSheetManager.RewardDataModel.GetDataSheetRecord(r.rewarddataidentifierwinner);
        timerDuration = r.timerduration;
    }
}

public sealed class DailyScoreChallengeRecord : DataSheetRecord<DailyScoreChallengeRecordRaw, DailyScoreChallengeIdentifier>, ILeagueRecord
{
    public int unlockLevel { get; private set; }
    public DailyChallengeLeague league { get; private set; }
    /// <summary>
    /// Keeps the lower-case spelling of its sheet column, unlike the properties around it.
    /// </summary>
    public int maxscoredifference { get; private set; }
    public int targetScore { get; private set; }
    public int experienceWinner { get; private set; }
    public int experienceLoser { get; private set; }
    public RewardDataRecord? rewardDataWinner { get; private set; }
    public float timerDuration { get; private set; }

    public DailyScoreChallengeRecord(DailyScoreChallengeRecordRaw raw) : base(raw) { }

    public override bool ValidateData() => EnumExtensions.ValidateIdentifierEnum<RewardDataIdentifier>(recordRaw.rewarddataidentifierwinner);

    public override void ParseDataRaw()
    {
        var r = recordRaw;
        unlockLevel = r.unlocklevel;
        // As in the distance record, the row's identifier doubles as its league.
        league = EnumExtensions.ParseIdentifierEnum<DailyChallengeLeague>(r.identifier);
        maxscoredifference = r.maxscoredifference;
        targetScore = r.targetscore;
        experienceWinner = r.experiencewinner;
        experienceLoser = r.experienceloser;
        rewardDataWinner = DataSheetManager.RewardDataModel.GetDataSheetRecord(r.rewarddataidentifierwinner);
        timerDuration = r.timerduration;
    }
}
