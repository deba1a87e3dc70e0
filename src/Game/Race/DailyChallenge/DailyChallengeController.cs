using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Singletons;
using Game.Core.Web;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Upgrades;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Race.Tracks;
using Game.Screens.Menu;

namespace Game.Race.DailyChallenge;

public enum DailyChallengeState
{
    None = -1,
    NotYetStarted = 0,
    LoadingRace = 1,
    Racing = 2,
    CompletedRace = 3,
    CompletedAllRaces = 4,
}

/// <summary>A participant of a race as the backend knows it.</summary>
public class MPPlayerObject
{
    public string PlayerId = "";
    public string PlayerName = "";
    public string RideId = "";
    public string CharId = "";
    private Sprite? cachedProfilePicture;

    public Sprite? ProfilePicture => cachedProfilePicture;

    public void OnProfilePictureCallback(bool success, Sprite? picture)
    {
        if (success && picture != null) cachedProfilePicture = picture;
    }

    public bool IsOtherPlayer() => PlayerId != GameController.PlayerData.CindralUserId;
}

public class DailyChallengePlayer : MPPlayerObject
{
    public float Score;
    public float FinishTime = -1f;
}

/// <summary>
/// The process-wide daily-challenge service: the server's clock and the day's countdown, the day's races and
/// the selected league's race, opponents and their ghosts, run submission, the leaderboard and the previous
/// day's rank rewards. Backend routines of one kind run one at a time; every reply "invalid_day" resets the
/// challenge and initialises it again.
/// </summary>
public sealed class DailyChallengeController : Singleton<DailyChallengeController>
{
    public DailyChallengeState dailyChallengeState = DailyChallengeState.None;
    public DailyChallengeLeague league = DailyChallengeLeague.Bronze;

    public int LastRank { get; private set; }
    public DailyChallengePlayer? CurrentOtherPlayer { get; private set; }
    public DailyChallengePlayer? CurrentOwnPlayer { get; private set; }
    public readonly List<TopPlayerData> YesterdaysTopPlayerList = new();

    private TimeSpan challengeTimeSpan;
    private DateTime serverTime, lastServerTime;
    private int cachedRemainingSeconds;

    private Routine? serverTimerRoutine, retrievingDailyChallengeRoutine, matchmakingRoutine, getscoresRoutine, getGhostRoutine, getLastRankAndGiveRewardsRoutine;
    private WebRequest<DailyChallengeMatchResponse>? matchmakingWebRequest;
    private WebRequest<GhostResponse>? getGhostWebrequest;

    public DailyChallengeDownloadRaceResponse? currentDailyChallengeData;
    public DailyChallengeRaceData? selectedRaceData;
    public (string UserId, byte[]? ByteCode) cachedDownloadedGhostData = ("", null);
    public string dayIdentifier = "";
    public string raceIdentifier = "";
    public readonly Dictionary<DailyChallengeLeague, byte[]> cachedOwnHighscoreGhostData = new();
    public readonly Dictionary<DailyChallengeLeague, float> sessionHighscore = new();

    public event Action<DailyChallengeState>? OnDailyChallengeStateUpdated;
    public event Action? OnNewDailyChallengeInitialized;

    /// <summary>
    /// Hands the ghost bytes of the race just run to the callback (none without a recording): by default the
    /// race controller's recorder (<see cref="RecordedRaceGhost"/>).
    /// </summary>
    public Action<Action<byte[]?>> RaceGhostData
    {
        get => raceGhostData ??= RecordedRaceGhost;
        set => raceGhostData = value;
    }

    private Action<Action<byte[]?>>? raceGhostData;

    public DailyChallengeState DailyChallengeState => dailyChallengeState;
    public byte[]? GhostData => cachedDownloadedGhostData.ByteCode;

    /// <summary>The world of the selected race, from 1.</summary>
    public static int WorldToLoad => Exists && Instance!.selectedRaceData is { } race ? Math.Max(1, race.WorldNumber) : 1;

    public TimeSpan ChallengeTimeSpan
    {
        get
        {
            if (challengeTimeSpan == TimeSpan.Zero) challengeTimeSpan = TimeSpan.FromHours(KZConstants.serverResetInHours);
            return challengeTimeSpan;
        }
    }

    /// <summary>Whole seconds left in the challenge day at the running server clock.</summary>
    public int RemainingSeconds
    {
        get
        {
            if (serverTime == lastServerTime) return cachedRemainingSeconds;
            float period = KZConstants.serverResetInHours * 3600f;
            float sinceMidnight = (float)(serverTime - serverTime.Date).TotalSeconds;
            cachedRemainingSeconds = (int)(period - sinceMidnight % period - 1f);
            lastServerTime = serverTime;
            return cachedRemainingSeconds;
        }
    }

    public DateTime ServerTime => serverTime;

    /// <summary>Whether the day's races are held.</summary>
    public bool HasRaceData => currentDailyChallengeData != null;

    private static PlayerData Save => GameController.PlayerData;
    private static string OwnUserId => Save.CindralUserId;
    private bool InfoRunning => retrievingDailyChallengeRoutine is { IsRunning: true };

    protected override void OnStarted() => league = DailyChallengeLeague.Bronze;

    private void SetState(DailyChallengeState state)
    {
        if (dailyChallengeState == state) return;
        dailyChallengeState = state;
        OnDailyChallengeStateUpdated?.Invoke(state);
    }

    // ---- initialisation and the day -------------------------------------------------------------

    public void InitializeDailyChallengeMode(Action? onSuccess, Action? onFail) => StartRoutine(InitializeRoutine(onSuccess, onFail));

    /// <summary>The longest a routine waits for another one's result (the day's races, a reward screen) before it takes its failure path.</summary>
    public const float WaitLimitSeconds = 30f;

    private int initialisationsRunning, initialisationsEnded;

    private IEnumerator InitializeRoutine(Action? onSuccess, Action? onFail)
    {
        initialisationsRunning++;
        bool success = false;
        try
        {
            if (currentDailyChallengeData == null)
            {
                bool downloaded = false;
                yield return DownloadRacesRoutine(ok => downloaded = ok);
                success = downloaded;
                if (serverTimerRoutine is { IsRunning: true })
                {
                    yield return LastRankRoutineAwaited();
                }
                else
                {
                    bool info = false;
                    retrievingDailyChallengeRoutine = StartRoutine(InfoRoutine(ok => info = ok));
                    while (InfoRunning) yield return null;
                    // A failed download stands whatever the information call answers: without the day's races there is nothing to race.
                    success = downloaded && info;
                    // Without the day's information the rank call would name no day, be answered "invalid_day" and
                    // reset the challenge into another initialisation, round and round: it waits for a day that answers.
                    if (info) yield return LastRankRoutineAwaited();
                }
            }
            else
            {
                SetState(DailyChallengeState.NotYetStarted);
                success = true;
            }
        }
        finally
        {
            initialisationsRunning--;
            initialisationsEnded++;
        }
        if (success) SetLeague(DailyChallengeModel.GetHighestUnlockedLeague(), true);
        OnNewDailyChallengeInitialized?.Invoke();
        if (success) onSuccess?.Invoke();
        else onFail?.Invoke();
    }

    /// <summary>
    /// Waits until today's races are held; false when they will not come: an initialisation ended without them
    /// and none runs, or <see cref="WaitLimitSeconds"/> of real time passed.
    /// </summary>
    private IEnumerator WaitForRaceData(Action<bool> held)
    {
        float giveUpAt = Time.UnscaledTime + WaitLimitSeconds;
        while (InfoRunning || currentDailyChallengeData == null)
        {
            bool noneComing = currentDailyChallengeData == null && !InfoRunning && initialisationsRunning == 0 && initialisationsEnded > 0;
            if (noneComing || Time.UnscaledTime >= giveUpAt) break;
            yield return null;
        }
        held(currentDailyChallengeData != null);
    }

    private IEnumerator LastRankRoutineAwaited()
    {
        var routine = GiveDailyChallengeRewardsIfAvailable();
        while (routine is { IsRunning: true }) yield return null;
    }

    private IEnumerator DownloadRacesRoutine(Action<bool> result)
    {
        if (!AppInfo.IsOnline)
        {
            Log.Warning("Unable to download daily challenge data, user is not connected!");
            result(false);
            yield break;
        }
        SetState(DailyChallengeState.LoadingRace);
        var call = DailyChallengeProtocol.DownloadRaces();
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null)
        {
            Log.Error("Downloading of endless tracks for daily challenge failed: the reply could not be read");
            result(false);
        }
        else if (!string.IsNullOrEmpty(reply.Error))
        {
            Log.Error("Downloading of endless tracks for daily challenge failed due to reason : " + reply.Error);
            result(false);
        }
        else if (reply.content == null)
        {
            Log.Error("Unable to retrieve download data!");
            result(false);
        }
        else
        {
            currentDailyChallengeData = reply.content;
            currentDailyChallengeData.RaceData ??= new List<DailyChallengeRaceData>();
            SetState(DailyChallengeState.NotYetStarted);
            SelectRace();
            result(true);
        }
    }

    private IEnumerator InfoRoutine(Action<bool> result)
    {
        if (!AppInfo.IsOnline)
        {
            Log.Warning("Unable to retrieve daily challenge information, user is not connected!");
            result(false);
            yield break;
        }
        var call = DailyChallengeProtocol.GetInformation();
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        var time = reply?.content != null && string.IsNullOrEmpty(reply.Error) ? DailyChallengeProtocol.ServerTime(reply.content.CurrentDateTimeUTCNow) : null;
        if (reply?.content == null || time == null)
        {
            if (DailyChallengeProtocol.IsInvalidDay(reply)) ResetDailyChallenge();
            result(false);
            yield break;
        }
        if (serverTimerRoutine != null) StopRoutine(serverTimerRoutine);
        serverTimerRoutine = StartRoutine(ServerTimerRoutine(time.Value));
        // Each answer names yesterday's top players anew.
        YesterdaysTopPlayerList.Clear();
        if (reply.content.YesterdayTop3Players != null) YesterdaysTopPlayerList.AddRange(reply.content.YesterdayTop3Players);
        dayIdentifier = reply.content.DayIdentifier ?? "";
        result(true);
    }

    private IEnumerator ServerTimerRoutine(DateTime received)
    {
        serverTime = received;
        int day = serverTime.DayOfYear;
        if (Save.DaynumberDailyChallenge != day && Save.DaynumberDailyChallenge != -1) NewDay();
        Save.DaynumberDailyChallenge = day;
        GameController.SaveLocalPlayerData();
        float last = Time.UnscaledTime;
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            float now = Time.UnscaledTime;
            serverTime = serverTime.AddSeconds(now - last);
            last = now;
            if (RemainingSeconds > 0) continue;
            serverTimerRoutine = null;
            var race = LevelManager.Instance;
            if (race == null || race.GameState == GameState.Finished) ResetDailyChallenge();
            yield break;
        }
    }

    private void NewDay()
    {
        Save.PreviousDailyChallengeLeaguesRanksUnlockedToday.Clear();
        if (GameController.debugMessagesActive) Log.Info("New daily challenge day!");
    }

    /// <summary>Begins the next challenge day: forgets today's races, timer and session bests, and initialises again.</summary>
    public void ResetDailyChallenge()
    {
        NewDay();
        if (serverTimerRoutine != null) StopRoutine(serverTimerRoutine);
        serverTimerRoutine = null;
        currentDailyChallengeData = null;
        selectedRaceData = null;
        // The session's bests belong to the day that ended.
        sessionHighscore.Clear();
        cachedOwnHighscoreGhostData.Clear();
        InitializeDailyChallengeMode(null, null);
    }

    public void FinishRace() => SetState(DailyChallengeState.CompletedRace);

    public void SetStartedRaceIdentifier() => raceIdentifier = dayIdentifier;

    // ---- league and race ------------------------------------------------------------------------

    public bool SetLeague(DailyChallengeLeague newLeague, bool forceReload)
    {
        if (newLeague == league && !forceReload) return false;
        league = newLeague;
        cachedDownloadedGhostData.UserId = "";
        UpdateOwnPlayer();
        if (GameController.debugMessagesActive) Log.Info(string.Format("Set the league to {0}", league));
        SelectRace();
        return true;
    }

    private void SelectRace()
    {
        var races = currentDailyChallengeData?.RaceData;
        if (races == null) return;
        if (races.Count == 0)
        {
            Log.Error("Race data was empty! No Races found for current daily challenge!");
            return;
        }
        var key = DailyChallengeProtocol.RaceDataLeagueKey(league);
        var race = races.FirstOrDefault(r => r != null && r.League == key);
        int index = (int)league;
        if (race == null && index < races.Count) race = races[index];
        if (race == null)
        {
            Log.Error(string.Format("No race found for index {0} , falling back to the first race!", index));
            race = races[0];
        }
        // The race's names and numbers come from outside: only a race safe to load is kept.
        selectedRaceData = DailyChallengeProtocol.CheckedRace(race, WorldCount());
    }

    private static int WorldCount() => LevelModel.TryGetWorldCount(out int count) ? count : 1;

    /// <summary>Hands the selected race's tracks and their order to the next daily race scene.</summary>
    public void InsertEndlessTrackForSelectedDailyChallengeRace()
    {
        if (currentDailyChallengeData == null)
        {
            Log.Error("No daily challenge data has been found, make sure we have received daily challenge data from the server!");
            return;
        }
        if (selectedRaceData == null)
        {
            Log.Error("No current race has been selected, please select a race!");
            return;
        }
        GameController.Instance?.SetEndlessTrackData(selectedRaceData.RandomizedEndlesTrack.ToList());
        TrackManager.InsertEndlessIndexOrder(selectedRaceData.RandomizedIndexOrder.ToArray());
    }

    // ---- players --------------------------------------------------------------------------------

    public void SelectNewPlayer(string userId, string playerName, string characterId, string rideId, float score, float finishTime)
    {
        (characterId, rideId) = DailyChallengeProtocol.KnownSkins(characterId, rideId);
        CurrentOtherPlayer = new DailyChallengePlayer
        {
            PlayerId = userId ?? "", PlayerName = playerName ?? "", CharId = characterId, RideId = rideId, Score = score, FinishTime = finishTime,
        };
        UpdateOwnPlayer();
    }

    public void UpdateOwnPlayer()
    {
        CurrentOwnPlayer ??= new DailyChallengePlayer();
        CurrentOwnPlayer.PlayerId = OwnUserId;
        CurrentOwnPlayer.CharId = Save.CharacterSkinSelections.GetSelectedIdentifier();
        CurrentOwnPlayer.RideId = Save.RideSkinSelections.GetSelectedIdentifier();
        CurrentOwnPlayer.PlayerName = GetOwnPlayerName();
    }

    /// <summary>The player's own name, as every other screen shows it.</summary>
    public static string GetOwnPlayerName() => GameController.PlayerData.userProfileModel.GetUserName();

    public string GetLeaderboardIdentifier() => DailyChallengeProtocol.LeaderboardIdentifier(league);

    // ---- rank rewards ---------------------------------------------------------------------------

    /// <summary>Pays the previous day's rank rewards the server reports; the routine, or none.</summary>
    public Routine? GiveDailyChallengeRewardsIfAvailable()
    {
        if (getLastRankAndGiveRewardsRoutine != null) StopRoutine(getLastRankAndGiveRewardsRoutine);
        getLastRankAndGiveRewardsRoutine = StartRoutine(LastRankRoutine());
        return getLastRankAndGiveRewardsRoutine;
    }

    private IEnumerator LastRankRoutine()
    {
        if (!AppInfo.IsOnline)
        {
            Log.Warning("Unable to get last rank, user is not connected!");
            yield break;
        }
        while (InfoRunning) yield return null;
        var call = DailyChallengeProtocol.GetLastRank(OwnUserId, league, dayIdentifier);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null) yield break;
        if (string.IsNullOrEmpty(reply.Error) && reply.content != null)
        {
            var sheet = GameController.DataSheet;
            foreach (var entry in reply.content.lastRankDataList ?? new List<DailyChallengeLastRankData>())
            {
                DataReward? reward = null;
                try { reward = sheet?.DailyChallengeRewards.GetRewardByRankAndLeague(entry.rank, entry.league); }
                catch (MissingMemberException e) { Log.Error("DailyChallengeController::LastRankRoutine " + e.Message); }
                if (reward == null) continue;
                // Set first: the reward screen of this entry shows the rank it was paid for.
                LastRank = entry.rank;
                RewardManager.Reward(RewardSource.DailyChallenge, reward, "DailyChallenge");
            }
            yield return new WaitForSeconds(0.5f);
            // The rewards are granted already; without a reward screen to wait for, the routine ends.
            float giveUpAt = Time.UnscaledTime + WaitLimitSeconds;
            while (!RewardManager.Exists && Time.UnscaledTime < giveUpAt) yield return null;
            while (RewardManager.Instance is { RewardScreenIsShowing: true }) yield return null;
            yield break;
        }
        if (reply.Error == DailyChallengeProtocol.ERROR_INVALID_DAY) ResetDailyChallenge();
        else if (reply.Error == DailyChallengeProtocol.ERROR_NO_LAST_RANK_AVAILABLE) yield break;
        else Log.Error(string.Format("Unable to retrieve last score due to the following error: {0}", reply.Error));
    }

    // ---- matchmaking ----------------------------------------------------------------------------

    /// <summary>
    /// Shows the matchmaking popup and looks for an opponent. Closing the popup cancels the search; at the end
    /// the popup closes ("cancelled" runs then too), "invalid_day" shows the day-ended popup and any other
    /// outcome calls <paramref name="matchFound"/> (<see cref="CurrentOtherPlayer"/> tells success from failure).
    /// </summary>
    public void StartMatchmakingSearch(Action? matchFound, Action? cancelled, Action? ended)
    {
        Log.Info("Matchmaking Popup: Show");
        PopupUtil.Show(PopupUtil.POPUP_DOWNLOADING_MATCH, () =>
        {
            Log.Info("Matchmaking Popup: Canceled");
            StopMatchMakingSearch();
            cancelled?.Invoke();
        });
        StopMatchMakingSearch();
        matchmakingRoutine = StartRoutine(MatchmakingRoutine(outcome =>
        {
            Log.Info("Matchmaking Popup: Hide");
            matchmakingRoutine = null;
            PopupUtil.Close(PopupUtil.POPUP_DOWNLOADING_MATCH, true, PopupActionType.Close);
            if (outcome == DailyChallengeProtocol.ERROR_INVALID_DAY) PopupUtil.Show(PopupUtil.POPUP_DAILYCHALLENGE_ENDED, ended);
            else matchFound?.Invoke();
        }));
    }

    /// <summary>The search without its popup: the outcome is empty with an opponent, else "no_internet", "exception" or the server's error.</summary>
    public void StartMatchmaking(Action<string> outcome)
    {
        StopMatchMakingSearch();
        matchmakingRoutine = StartRoutine(MatchmakingRoutine(o => { matchmakingRoutine = null; outcome(o); }));
    }

    public void StopMatchMakingSearch()
    {
        if (matchmakingWebRequest is { } call && !call.IsDone()) call.Abort();
        matchmakingWebRequest = null;
        if (matchmakingRoutine != null) StopRoutine(matchmakingRoutine);
        matchmakingRoutine = null;
    }

    private IEnumerator MatchmakingRoutine(Action<string> outcome)
    {
        yield return WorkerThread.ToMain;
        if (!AppInfo.IsOnline)
        {
            Log.Warning("Unable to find a match for dialy challenge, user is not connected!");
            ForgetOpponent();
            outcome(DailyChallengeProtocol.OUTCOME_NO_INTERNET);
            yield break;
        }
        while (InfoRunning) yield return null;
        while (getLastRankAndGiveRewardsRoutine is { IsRunning: true }) yield return null;
        yield return null;
        var call = matchmakingWebRequest = DailyChallengeProtocol.Matchmaking(CurrentOwnPlayer?.Score ?? 0f, league, dayIdentifier);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        matchmakingWebRequest = null;
        var result = DailyChallengeProtocol.MatchmakingOutcome(reply);
        if (result.Length > 0)
        {
            ForgetOpponent();
            if (result == DailyChallengeProtocol.ERROR_INVALID_DAY) ResetDailyChallenge();
            outcome(result);
            yield break;
        }
        var match = reply!.content!;
        var text = match.JSONGhostData;
        byte[]? bytes = null;
        yield return WorkerThread.ToBackground;
        bytes = SerializedGhostData.FromJson(text);
        yield return WorkerThread.ToMain;
        // The opponent and its ghost are taken together, or not at all.
        if (bytes == null || bytes.Length == 0)
        {
            Log.Error("DailyChallengeController::MatchmakingRoutine the opponent's ghost of the matchmaking reply could not be read");
            CurrentOtherPlayer = null;
            cachedDownloadedGhostData = ("", null);
            outcome(DailyChallengeProtocol.OUTCOME_EXCEPTION);
            yield break;
        }
        SelectNewPlayer(match.UserId, match.PlayerName, match.CharacterId, match.RideId, match.Score, match.FinishTime);
        cachedDownloadedGhostData = (match.UserId ?? "", bytes);
        outcome("");
    }

    /// <summary>A search that found nobody leaves no opponent and no earlier opponent's run: the race is against the league's target.</summary>
    private void ForgetOpponent()
    {
        CurrentOtherPlayer = null;
        cachedDownloadedGhostData = ("", null);
    }

    // ---- ghosts ---------------------------------------------------------------------------------

    /// <summary>Hands the ghost of a user to the callback (from the cache when it is that user's); none when it cannot be had.</summary>
    public void StartGetGhostForUser(string userId, Action<byte[]?> callback)
    {
        StopGetGhostForUser();
        getGhostRoutine = StartRoutine(GetGhostRoutine(userId, callback));
    }

    public void StopGetGhostForUser()
    {
        if (getGhostWebrequest is { } call && !call.IsDone()) call.Abort();
        getGhostWebrequest = null;
        if (getGhostRoutine != null) StopRoutine(getGhostRoutine);
        getGhostRoutine = null;
    }

    private IEnumerator GetGhostRoutine(string userId, Action<byte[]?> callback)
    {
        if (cachedDownloadedGhostData.UserId == userId && userId.Length > 0 && cachedDownloadedGhostData.ByteCode != null)
        {
            callback(cachedDownloadedGhostData.ByteCode);
            yield break;
        }
        if (!AppInfo.IsOnline)
        {
            Log.Warning("Unable to download ghost data, user is not connected!");
            // The screens wait on this answer.
            callback(null);
            yield break;
        }
        while (InfoRunning) yield return null;
        SetState(DailyChallengeState.LoadingRace);
        var call = getGhostWebrequest = DailyChallengeProtocol.DownloadGhost(userId, league, dayIdentifier);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        getGhostWebrequest = null;
        byte[]? bytes = DailyChallengeProtocol.Succeeded(reply) ? SerializedGhostData.FromJson(reply!.content!.JSONGhostData) : null;
        if (bytes is { Length: > 0 })
        {
            cachedDownloadedGhostData = (userId, bytes);
            callback(bytes);
            yield break;
        }
        if (reply == null) Log.Error("Downloading of ghost data for daily challenge failed: the reply could not be read");
        else if (DailyChallengeProtocol.IsInvalidDay(reply)) ResetDailyChallenge();
        else if (!string.IsNullOrEmpty(reply.Error))
        {
            if (GameController.debugMessagesActive) Log.Error("Downloading of ghost data for daily challenge failed due to reason : " + reply.Error);
        }
        else Log.Error("Unable to retrieve download data!");
        cachedDownloadedGhostData.UserId = "";
        callback(null);
    }

    /// <summary>Forgets whose ghost is cached, so the next request downloads it again; the bytes stay for <see cref="GhostData"/>.</summary>
    public void ClearDownloadedGhostCache() => cachedDownloadedGhostData.UserId = "";

    // ---- submitting and listing -----------------------------------------------------------------

    /// <summary>Submits a run better than the league's best of this session; the routine.</summary>
    public Routine? SubmitLeaderboardScore(float score, float finishTime) => StartRoutine(SubmitRoutine(score, finishTime, null));

    /// <summary>As <see cref="SubmitLeaderboardScore"/>, telling the caller whether the server took the run.</summary>
    public Routine? SubmitLeaderboardScore(float score, float finishTime, Action<bool> accepted) =>
        StartRoutine(SubmitRoutine(score, finishTime, result => accepted(result == DailyChallengeSubmitResult.Taken)));

    /// <summary>
    /// The race's recording as ghost bytes. The build runs on this controller, which outlives the race scene, so a
    /// run submitted on the way back to the menu still gets its ghost.
    /// </summary>
    private void RecordedRaceGhost(Action<byte[]?> callback)
    {
        var recorder = LevelManager.Instance?.GhostRecorder;
        if (recorder == null) callback(null);
        else StartRoutine(recorder.GetFullRecordingBytes(callback));
    }

    /// <summary>As <see cref="SubmitLeaderboardScore"/>, telling the caller how the submission ended.</summary>
    public Routine? SubmitLeaderboardScore(float score, float finishTime, Action<DailyChallengeSubmitResult> result) => StartRoutine(SubmitRoutine(score, finishTime, result));

    private IEnumerator SubmitRoutine(float score, float finishTime, Action<DailyChallengeSubmitResult>? result)
    {
        void Report(DailyChallengeSubmitResult outcome) => result?.Invoke(outcome);
        if (!AppInfo.IsOnline)
        {
            Log.Warning("Unable to submit score, user is not connected!");
            Report(DailyChallengeSubmitResult.Failed);
            yield break;
        }
        var submittedLeague = league;
        float best = sessionHighscore.TryGetValue(submittedLeague, out var s) ? s : 0f;
        if (score <= best)
        {
            Report(DailyChallengeSubmitResult.NotSent);
            yield break;
        }
        bool received = false;
        byte[]? ghost = null;
        RaceGhostData(bytes => { ghost = bytes; received = true; });
        while (!received) yield return null;

        var save = Save;
        var own = CurrentOwnPlayer ?? new DailyChallengePlayer();
        if (CurrentOwnPlayer == null) { CurrentOwnPlayer = own; UpdateOwnPlayer(); }
        var rideUnlock = save.RideUnlocks.GetRideById(own.RideId);
        int Stat(StatType stat) => rideUnlock?.GetUpgradeLevel(stat) ?? 1;
        var run = new DailyChallengeLeaderboardScoreRequest
        {
            GuestUserId = own.PlayerId, LeaderboardIdentifier = DailyChallengeProtocol.LeaderboardIdentifier(submittedLeague), Score = score, FinishTime = finishTime,
            CharacterId = own.CharId, RideId = own.RideId, PlayerLevel = save.Experience.PlayerLevel,
            JSONGhostData = ghost is { Length: > 0 } ? SerializedGhostData.ToJson(ghost) : "",
            statBalance = Stat(StatType.Balance), statBoost = Stat(StatType.Boost), statAcceleration = Stat(StatType.Acceleration), statSpeed = Stat(StatType.Speed),
            DayIdentifier = raceIdentifier,
        };
        var call = DailyChallengeProtocol.SubmitScore(run);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null)
        {
            Log.Error("Submitting of leaderboard score failed: the reply could not be read");
            Report(DailyChallengeSubmitResult.Failed);
            yield break;
        }
        if (reply.Error == DailyChallengeProtocol.ERROR_INVALID_DAY)
        {
            ResetDailyChallenge();
            Report(DailyChallengeSubmitResult.NotSent);
            yield break;
        }
        bool notHigher = reply.Error == DailyChallengeProtocol.ERROR_SCORE_IS_NOT_HIGHER;
        if (notHigher)
        {
            if (GameController.debugMessagesActive) Log.Info("Submitting of leaderboard score: " + reply.Error);
        }
        else if (!string.IsNullOrEmpty(reply.Error))
        {
            Log.Error("Submitting of leaderboard score response : " + reply.Error);
            Report(DailyChallengeSubmitResult.Failed);
            yield break;
        }
        // The session's best moves only once the server holds a run at least this good.
        sessionHighscore[submittedLeague] = score;
        if (ghost is { Length: > 0 }) cachedOwnHighscoreGhostData[submittedLeague] = ghost;
        if (!notHigher && ghost is { Length: > 0 } && cachedDownloadedGhostData.UserId == own.PlayerId && own.PlayerId.Length > 0)
            cachedDownloadedGhostData.ByteCode = ghost;
        Report(notHigher ? DailyChallengeSubmitResult.NotSent : DailyChallengeSubmitResult.Taken);
    }

    /// <summary>The selected league's leaderboard of the day (ranks 0 to 50 with the player's own row); none on failure.</summary>
    public void GetScores(Action<DailyChallengeScoreRanksResponse?> callback)
    {
        StopGetScoreRoutine();
        getscoresRoutine = StartRoutine(GetScoresRoutine(callback));
    }

    public void StopGetScoreRoutine()
    {
        if (getscoresRoutine != null) StopRoutine(getscoresRoutine);
        getscoresRoutine = null;
    }

    private IEnumerator GetScoresRoutine(Action<DailyChallengeScoreRanksResponse?> callback)
    {
        if (!AppInfo.IsOnline)
        {
            Log.Warning("Unable to retrieve the daily challenge scores, user is not connected!");
            callback(null);
            yield break;
        }
        bool held = false;
        yield return WaitForRaceData(h => held = h);
        if (!held)
        {
            Log.Error("DailyChallengeController::GetScores today's races are not held; the list cannot be fetched");
            callback(null);
            yield break;
        }
        var call = DailyChallengeProtocol.List(OwnUserId, league, dayIdentifier);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null)
        {
            callback(null);
            yield break;
        }
        if (string.IsNullOrEmpty(reply.Error))
        {
            if (reply.content?.ownScore is { } mine)
            {
                var (character, ride) = DailyChallengeProtocol.KnownSkins(mine.CharacterId, mine.RideId);
                CurrentOwnPlayer = new DailyChallengePlayer { Score = mine.Score, PlayerName = mine.Name ?? "", PlayerId = mine.UserId ?? "", CharId = character, RideId = ride };
            }
        }
        else if (reply.Error == DailyChallengeProtocol.ERROR_INVALID_DAY) ResetDailyChallenge();
        callback(string.IsNullOrEmpty(reply.Error) ? reply.content : null);
    }

    /// <summary>Asks whether this application version has the track pieces of the current challenges: (isValid, hadError).</summary>
    public void HasValidGameversionForTrackpieces(Action<bool, bool> callback) => StartRoutine(TrackPiecesVersionRoutine(callback));

    private static IEnumerator TrackPiecesVersionRoutine(Action<bool, bool> callback)
    {
        var call = DailyChallengeProtocol.TrackPiecesGameVersion();
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply?.content != null) callback(reply.content.data, false);
        else callback(false, true);
    }
}
