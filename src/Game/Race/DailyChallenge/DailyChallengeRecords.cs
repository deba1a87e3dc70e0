using Game.Core.Web;

namespace Game.Race.DailyChallenge;

// The request and reply records of the daily-challenge calls. Field names are the wire names.

public class DailyChallengeLastRankRequest : BaseRequest
{
    public string GuestUserId = "";
    public string LeaderboardIdentifier = "";
    public string DayIdentifier = "";
}

public class DailyChallengeMatchmakingRequest : BaseRequest
{
    public float Score;
    public float MaxScore;
    public string League = "";
    public string DayIdentifier = "";
    public string GameVersion = "";
}

public class DailyChallengeGhostRequest : BaseRequest
{
    public string UserId = "";
    public string League = "";
    public string DayIdentifier = "";
}

/// <summary>A run submitted to a league's leaderboard of the day, with its ghost.</summary>
public class DailyChallengeLeaderboardScoreRequest : BaseRequest
{
    public string GuestUserId = "";
    public string LeaderboardIdentifier = "";
    /// <summary>The furthest distance (time challenge) or the trial score (score challenge).</summary>
    public float Score;
    /// <summary>Seconds; -1 when the run has no finish time.</summary>
    public float FinishTime = -1f;
    public string CharacterId = "";
    public string RideId = "";
    public int PlayerLevel;
    /// <summary>The run's ghost text (see <see cref="Ghosts.SerializedGhostData"/>).</summary>
    public string JSONGhostData = "";
    public int statBalance;
    public int statBoost;
    public int statSpecial;
    public int statAcceleration;
    public int statSpeed;
    public int statStrength;
    public string DayIdentifier = "";
    public string GameVersion = "";
}

public class DailyChallengeRetrieveScoresRequest : BaseRequest
{
    public string guestUserId = "";
    public string leaderboardIdentifier = "";
    public int startRange;
    public int endRange = -1;
    public bool includeSelf;
    public string DayIdentifier = "";
    public string GameVersion = "";
}

public class DailyChallengeDownloadRaceResponse
{
    public List<DailyChallengeRaceData> RaceData = new();
}

/// <summary>One league's race of the day.</summary>
public class DailyChallengeRaceData
{
    /// <summary>The track file names of the race.</summary>
    public string[] RandomizedEndlesTrack = Array.Empty<string>();
    /// <summary>The world whose scenery the race uses.</summary>
    public int WorldNumber;
    /// <summary>The order in which the tracks follow each other (indices into <see cref="RandomizedEndlesTrack"/>).</summary>
    public int[] RandomizedIndexOrder = Array.Empty<int>();
    /// <summary>The league's key ("dailychallenge_league_bronze", ...).</summary>
    public string League = "";
}

public class DailyChallengeInfoResponse
{
    /// <summary>The server's UTC time in the binary form of a date (ticks in the low 62 bits, kind 1 = UTC in the top 2).</summary>
    public long CurrentDateTimeUTCNow;
    public List<TopPlayerData> YesterdayTop3Players = new();
    public string DayIdentifier = "";
}

public class TopPlayerData
{
    public DailyChallengeLeague league;
    public string name = "";
    /// <summary>1-based.</summary>
    public int rank;
    /// <summary>-1 when unknown.</summary>
    public int playerLevel = -1;
}

public class DailyChallengeLastRankResponse
{
    public List<DailyChallengeLastRankData> lastRankDataList = new();
}

/// <summary>The player's final rank in a league on the previous day.</summary>
public class DailyChallengeLastRankData
{
    public DailyChallengeLeague league;
    public int rank;
}

/// <summary>The opponent matchmaking found.</summary>
public class DailyChallengeMatchResponse
{
    public string UserId = "";
    public string PlayerName = "";
    public string JSONGhostData = "";
    public float Score;
    public float FinishTime = -1f;
    public int AnteAmount = -1;
    public string CharacterId = "";
    public string RideId = "";
}

public class GhostResponse
{
    public string JSONGhostData = "";
}

public class DailyChallengeScoreRanksResponse
{
    public List<DailyChallengeScoreRankResponse> scores = new();
    /// <summary>The asking player's row, or null.</summary>
    public DailyChallengeScoreRankResponse? ownScore;
}

/// <summary>One row of a league's leaderboard of the day.</summary>
public class DailyChallengeScoreRankResponse
{
    public string UserId = "";
    public int Rank;
    public int PreviousRank;
    public string Name = "";
    public float Score;
    public float FinishTime;
    public bool IsUser;
    public string CharacterId = "";
    public string RideId = "";
    public int PlayerLevel;
    public bool HasGhostData;
    public int StatBalance;
    public int StatBoost;
    public int StatAcceleration;
    public int StatSpeed;
}
