using System.Text.RegularExpressions;
using Engine.Platform;
using Game.Core;
using Game.Core.Web;

namespace Game.Race.DailyChallenge;

/// <summary>
/// The daily-challenge calls to the game backend: their sub-paths, identifiers and error codes, one
/// builder per call (the call is sent when built), and the checks of what the replies carry.
/// </summary>
public static partial class DailyChallengeProtocol
{
    public const string DOWNLOAD = "dailychallenge/download";
    public const string GET_INFORMATION = "dailychallenge/getinformation";
    public const string GET_LAST_RANK = "dailychallenge/getlastrank";
    public const string MATCHMAKING = "dailychallenge/matchmaking";
    public const string DOWNLOAD_GHOST = "dailychallenge/downloadghostdata";
    public const string SUBMIT_SCORE = "dailychallenge/submitscore";
    public const string LIST = "dailychallenge/list";
    public const string TRACK_PIECES_GAME_VERSION = "settings/trackpiecesgameversion";

    public const string ERROR_INVALID_DAY = "invalid_day";
    public const string ERROR_NO_LAST_RANK_AVAILABLE = "no_last_rank_available";
    public const string ERROR_SCORE_IS_NOT_HIGHER = "score_is_not_higher";

    /// <summary>Matchmaking outcomes besides the reply's own error text (empty is success).</summary>
    public const string OUTCOME_NO_INTERNET = "no_internet";
    public const string OUTCOME_EXCEPTION = "exception";

    public const string LeaderboardIdentifierFormat = "DailyChallenge_{0}";

    /// <summary>The rows a leaderboard list asks for.</summary>
    public const int LIST_START = 0, LIST_END = 50;

    /// <summary>The league's identifier in requests: "Bronze", "Silver" or "Gold".</summary>
    public static string LeagueIdentifier(DailyChallengeLeague league) => league.ToString();

    /// <summary>"DailyChallenge_" and the league identifier.</summary>
    public static string LeaderboardIdentifier(DailyChallengeLeague league) => string.Format(LeaderboardIdentifierFormat, LeagueIdentifier(league));

    /// <summary>The key under which the day's race data names the league (its localisation key).</summary>
    public static string RaceDataLeagueKey(DailyChallengeLeague league) => DailyChallengeModel.GetLocalizationKey(league);

    // ---- the calls -------------------------------------------------------------------------------

    public static WebRequest<DailyChallengeDownloadRaceResponse> DownloadRaces() =>
        new(DOWNLOAD, HttpRequestMethod.GET, null, loginRequired: false);

    public static WebRequest<DailyChallengeInfoResponse> GetInformation() =>
        new(GET_INFORMATION, HttpRequestMethod.GET, null, loginRequired: false);

    public static WebRequest<DailyChallengeLastRankResponse> GetLastRank(string userId, DailyChallengeLeague league, string dayIdentifier) =>
        new(GET_LAST_RANK, HttpRequestMethod.POST,
            new DailyChallengeLastRankRequest { GuestUserId = userId, LeaderboardIdentifier = LeaderboardIdentifier(league), DayIdentifier = dayIdentifier },
            loginRequired: true);

    /// <summary>Asks for an opponent whose score lies between <paramref name="score"/> and that plus the league's score band.</summary>
    public static WebRequest<DailyChallengeMatchResponse> Matchmaking(float score, DailyChallengeLeague league, string dayIdentifier) =>
        new(MATCHMAKING, HttpRequestMethod.POST,
            new DailyChallengeMatchmakingRequest
            {
                Score = score, MaxScore = score + DailyChallengeModel.GetMaxScoreDifference(league), League = LeagueIdentifier(league),
                DayIdentifier = dayIdentifier, GameVersion = AppInfo.Version,
            },
            // The token tells the server whose runs are not to be handed back.
            loginRequired: true, timeout: KZConstants.C_MAX_TIMEOUT_WEBREQUESTS);

    public static WebRequest<GhostResponse> DownloadGhost(string userId, DailyChallengeLeague league, string dayIdentifier) =>
        new(DOWNLOAD_GHOST, HttpRequestMethod.POST,
            new DailyChallengeGhostRequest { UserId = userId, League = LeagueIdentifier(league), DayIdentifier = dayIdentifier },
            loginRequired: false, timeout: KZConstants.C_MAX_TIMEOUT_WEBREQUESTS);

    /// <summary>Submits a run; the record's application version is filled in here.</summary>
    public static WebRequest<BoolResponse> SubmitScore(DailyChallengeLeaderboardScoreRequest run)
    {
        run.statSpecial = 0;
        run.statStrength = 0;
        run.GameVersion = AppInfo.Version;
        return new WebRequest<BoolResponse>(SUBMIT_SCORE, HttpRequestMethod.POST, run, loginRequired: true);
    }

    /// <summary>The league's leaderboard of the day, ranks 0 to 50, with the player's own row.</summary>
    public static WebRequest<DailyChallengeScoreRanksResponse> List(string userId, DailyChallengeLeague league, string dayIdentifier) =>
        new(LIST, HttpRequestMethod.POST,
            new DailyChallengeRetrieveScoresRequest
            {
                guestUserId = userId, leaderboardIdentifier = LeaderboardIdentifier(league), startRange = LIST_START, endRange = LIST_END,
                includeSelf = true, DayIdentifier = dayIdentifier, GameVersion = AppInfo.Version,
            },
            loginRequired: true);

    /// <summary>Whether this application version has the track pieces of the current challenges.</summary>
    public static WebRequest<BoolResponse> TrackPiecesGameVersion() =>
        new(TRACK_PIECES_GAME_VERSION, HttpRequestMethod.GET, new StringRequest { data = AppInfo.Version }, loginRequired: false);

    // ---- reading the replies ---------------------------------------------------------------------

    /// <summary>Whether a finished call succeeded with content (no reply, an error or no content all count as failed).</summary>
    public static bool Succeeded<T>(WebResponse<T>? response) where T : class =>
        response != null && string.IsNullOrEmpty(response.Error) && response.content != null;

    /// <summary>Whether the reply says the day is over.</summary>
    public static bool IsInvalidDay<T>(WebResponse<T>? response) => response?.Error == ERROR_INVALID_DAY;

    /// <summary>The matchmaking outcome of a finished call: empty with an opponent, "exception" without reply or content, else the error.</summary>
    public static string MatchmakingOutcome(WebResponse<DailyChallengeMatchResponse>? response)
    {
        if (response == null) return OUTCOME_EXCEPTION;
        if (!string.IsNullOrEmpty(response.Error)) return response.Error!;
        return response.content == null ? OUTCOME_EXCEPTION : "";
    }

    /// <summary>The server time of an information reply, or null (logged) when it is not a UTC date.</summary>
    public static DateTime? ServerTime(long binary)
    {
        const long KindMask = unchecked((long)0xC000000000000000UL), TicksMask = 0x3FFFFFFFFFFFFFFFL;
        long kind = (long)((ulong)(binary & KindMask) >> 62);
        long ticks = binary & TicksMask;
        if (kind != 1 || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            Log.Error(string.Format("DailyChallengeProtocol::ServerTime {0} is no UTC date", binary));
            return null;
        }
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex TrackNamePattern();

    /// <summary>
    /// An opponent's character and ride skin ids as the data sheet knows them; an unknown one becomes empty
    /// (with a warning), so the racer is given the default skin instead of loading a name from outside.
    /// </summary>
    public static (string characterId, string rideId) KnownSkins(string? characterId, string? rideId)
    {
        var sheet = GameController.DataSheet;
        string character = characterId != null && sheet != null && sheet.Characters.IsCharacter(characterId, includeNotAvailable: true) ? characterId : "";
        string ride = rideId != null && sheet != null && sheet.Rides.IsRide(rideId, includeNotAvailable: true) ? rideId : "";
        if (character.Length == 0 && !string.IsNullOrEmpty(characterId)) Log.Warning("DailyChallengeProtocol::KnownSkins unknown character id from the server: " + characterId);
        if (ride.Length == 0 && !string.IsNullOrEmpty(rideId)) Log.Warning("DailyChallengeProtocol::KnownSkins unknown ride id from the server: " + rideId);
        return (character, ride);
    }

    /// <summary>The matched opponent with its skin ids checked (<see cref="KnownSkins"/>).</summary>
    public static DailyChallengeMatchResponse CheckedOpponent(DailyChallengeMatchResponse match)
    {
        (match.CharacterId, match.RideId) = KnownSkins(match.CharacterId, match.RideId);
        return match;
    }

    /// <summary>
    /// A race of the day made safe to load: track names that are plain names, a world within 1 to
    /// <paramref name="worldCount"/>, and an order whose entries all index its tracks. Null (logged) when
    /// a name is not plain, no track is named or the order is empty or out of range.
    /// </summary>
    public static DailyChallengeRaceData? CheckedRace(DailyChallengeRaceData? race, int worldCount)
    {
        if (race == null) return null;
        var tracks = race.RandomizedEndlesTrack ?? Array.Empty<string>();
        var order = race.RandomizedIndexOrder ?? Array.Empty<int>();
        string? fault = tracks.Length == 0 ? "names no track"
            : tracks.Any(t => t == null || !TrackNamePattern().IsMatch(t)) ? "names a track that is no plain name"
            : order.Length == 0 ? "has no track order"
            : order.Any(i => i < 0 || i >= tracks.Length) ? "has a track order beyond its tracks"
            : null;
        if (fault != null)
        {
            Log.Error(string.Format("DailyChallengeProtocol::CheckedRace the race of {0} {1}", race.League, fault));
            return null;
        }
        return new DailyChallengeRaceData
        {
            RandomizedEndlesTrack = tracks.ToArray(),
            RandomizedIndexOrder = order.ToArray(),
            WorldNumber = Math.Clamp(race.WorldNumber, 1, Math.Max(1, worldCount)),
            League = race.League ?? "",
        };
    }
}
