using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Progression;
using Game.Race.DailyChallenge;

namespace Game.Race.Controller;

/// <summary>A race result: the banked coins, the counters and the finish bonuses.</summary>
public struct ScoreCollection
{
    public long gameScore;
    public int checkpointsReached;
    public int retriesDone;
    public int timeBonus;
    public int retryBonus;
    public int obstacleBonus;
    public int pickupBonus;
    public int stuntCount;
    public int stuntBonus;
    public bool didCollectDiamond;

    public readonly long GetTotalScore() => gameScore + timeBonus + retryBonus + obstacleBonus + pickupBonus + stuntBonus;
}

/// <summary>
/// The race's scoring and clock. The clock runs on unscaled real time, so slow motion does not slow it; pausing
/// stops it explicitly. Stunts and destroyed obstacles build a combo whose multiplier climbs while events follow
/// within <see cref="multiplierDuration"/> seconds of game time; the combo is then banked. Pickups and checkpoints
/// bank at once. A snapshot of the scores at the last checkpoint serves a retry from there.
/// </summary>
public sealed class ScoreManager : Component
{
    public const string PICKUP_DIAMOND = "pickup_diamond";
    public const string CHEAT_SETSCORE_PREFIX = "cheat_setscore_";
    public const string CHECKPOINT_REWARD = "endless_milestone_reward";

    public struct ScoreData
    {
        public long normalCoinScore;
        public long delayedCoinScore;
        public long normalTrialScore;
        public long delayedTrialScore;
        public int checkpointsReached;
        public int obstaclesHit;
        public int pickupsHit;
        public int stuntsDone;
        public int retriesDone;
        public bool didCollectDiamond;
    }

    /// <summary>Seconds of game time until a running combo is banked.</summary>
    public float multiplierDuration = 2f;
    public Game.Progression.CoinEvent.Ingame_event newIngame_event = new();
    [NotCopied] public bool isTimerRunning;
    [NotCopied] public bool hasPowerupMultiplier;
    [NotCopied] public float currentGameTime;
    [NotCopied] public float startGameTime;
    [NotCopied] public ScoreData currentScoreData;
    [NotCopied] public ScoreData checkpointScoreData;
    [NotCopied] public int activeMultiplier = 1;
    [NotCopied] public int coinDoublerMultiplier = 1;
    [NotCopied] private int loggedCoinMultiplier;
    public int multiplierCap = 5;
    // The wait until the combo is banked; made with the manager, started again with each combo event.
    private Banking? banking;

    public long NormalScore => currentScoreData.normalCoinScore;
    public long NormalTrialScore => currentScoreData.normalTrialScore;
    public long DelayedCoinScore => currentScoreData.delayedCoinScore;
    public long DelayedTrialScore => currentScoreData.delayedTrialScore;
    public float GameTime => currentGameTime;
    public bool IsTimerRunning => isTimerRunning;
    public bool DidCollectDiamond => currentScoreData.didCollectDiamond;
    public bool HasPowerupMultiplayer => hasPowerupMultiplier;
    public int CoinDoublerMultiplier => coinDoublerMultiplier;
    public int TrialScorePerAirSecond => Setting(DataSettingIdentifier.ScorePerAirtimeSecond);

    private static GameMode Mode => GameController.Existing?.GameMode ?? GameMode.Normal;
    private static bool IsObserving => GameController.Existing is { IsObserving: true };

    private static int Setting(DataSettingIdentifier key) =>
        GameController.DataSheet?.Settings.TryGetInt(key, out var value) == true ? value : 0;

    private static Game.Data.Rewards.DataReward? RewardRow(string key) => GameController.DataSheet?.Rewards.GetById(key)?.rewardData;

    protected override void OnCreated()
    {
        currentScoreData = default;
        checkpointScoreData = default;
        startGameTime = Time.UnscaledTime;
        activeMultiplier = 1;
        coinDoublerMultiplier = 1;
        banking ??= new Banking(this);
        // The lines of the multipliers a race has (without and with the doubler), made before its first coin.
        MultiplierLine(1);
        MultiplierLine(2);
        if (GameController.DataSheet?.Settings.TryGetInt(DataSettingIdentifier.MaxScoreMultiplier, out var cap) == true) multiplierCap = cap;
    }

    protected override void OnFrame()
    {
        if (isTimerRunning) currentGameTime = Time.UnscaledTime - startGameTime;
    }

    // ---- the clock -------------------------------------------------------------------------------

    /// <summary>Runs the clock on from its current value.</summary>
    public void StartTimer()
    {
        if (isTimerRunning) return;
        isTimerRunning = true;
        startGameTime = Time.UnscaledTime - currentGameTime;
    }

    public void StopTimer() => isTimerRunning = false;

    public void ResetTimer(bool toZero)
    {
        currentGameTime = toZero ? 0f : Time.UnscaledTime - startGameTime;
        if (isTimerRunning) startGameTime = Time.UnscaledTime;
    }

    /// <summary>Adds seconds to the clock; while it is stopped they carry into the next start.</summary>
    public void GiveTimePenalty(float seconds) => currentGameTime += seconds;

    // ---- combos ----------------------------------------------------------------------------------

    public int OnFrontFlip()
    {
        currentScoreData.stuntsDone++;
        return AddComboScore(Setting(DataSettingIdentifier.TrialStuntFront360), Setting(DataSettingIdentifier.StuntFront360));
    }

    public int OnBackFlip()
    {
        currentScoreData.stuntsDone++;
        return AddComboScore(Setting(DataSettingIdentifier.TrialStuntBack360), Setting(DataSettingIdentifier.StuntBack360));
    }

    public int OnObstacleDestroyed(DataDestructable data)
    {
        currentScoreData.obstaclesHit++;
        return AddComboScore(data.trialScore, data.coinScore);
    }

    /// <summary>Adds a combo event's points at the current multiplier, restarts the banking wait and raises the multiplier.</summary>
    private int AddComboScore(int trialPoints, int coinPoints)
    {
        int m = activeMultiplier;
        if (Mode == GameMode.DailyScoreChallenge) currentScoreData.delayedTrialScore += (long)trialPoints * m;
        else currentScoreData.delayedCoinScore += (long)coinPoints * m * coinDoublerMultiplier;
        banking ??= new Banking(this);
        banking.Stop();
        banking.Start();
        activeMultiplier = Math.Min(m + 1, multiplierCap);
        return m;
    }

    /// <summary>Banks the combo once <see cref="multiplierDuration"/> seconds of game time pass without another event.</summary>
    private sealed class Banking(ScoreManager scores) : RoutineBody(scores)
    {
        public override bool MoveNext()
        {
            if (Step++ == 0)
            {
                Current = WaitForSeconds(scores.multiplierDuration);
                return true;
            }
            Current = null;
            scores.BankDelayedScores();
            scores.activeMultiplier = 1;
            if (Mode != GameMode.DailyScoreChallenge) LevelManager.Instance?.gameHUDViewController?.OnGoldEarned(scores.NormalScore, true);
            return false;
        }
    }

    private void BankDelayedScores()
    {
        currentScoreData.normalCoinScore += currentScoreData.delayedCoinScore;
        currentScoreData.normalTrialScore += currentScoreData.delayedTrialScore;
        currentScoreData.delayedCoinScore = 0;
        currentScoreData.delayedTrialScore = 0;
    }

    // ---- banked at once --------------------------------------------------------------------------

    /// <summary>A collected pickup: the diamond, or coins from its reward row (one coin without a row). Returns the new score.</summary>
    public long OnItemPickedUp(string pickupIdentifier)
    {
        currentScoreData.pickupsHit++;
        if (pickupIdentifier == PICKUP_DIAMOND) currentScoreData.didCollectDiamond = true;
        else
        {
            if (pickupIdentifier.StartsWith(CHEAT_SETSCORE_PREFIX, StringComparison.Ordinal)
                && int.TryParse(pickupIdentifier.AsSpan(CHEAT_SETSCORE_PREFIX.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                currentScoreData.normalCoinScore += (long)n * coinDoublerMultiplier;
            var row = RewardRow(pickupIdentifier);
            currentScoreData.normalCoinScore += row != null ? (long)row.goldAmount * coinDoublerMultiplier : coinDoublerMultiplier;
        }
        // The multiplier is logged with the race's first coin and again when it changes, not with every coin.
        if (coinDoublerMultiplier != loggedCoinMultiplier)
        {
            loggedCoinMultiplier = coinDoublerMultiplier;
            Log.Info(MultiplierLine(coinDoublerMultiplier));
        }
        AdvanceCoinEvent();
        LevelManager.Instance?.gameHUDViewController?.OnGoldEarned(NormalScore, false);
        return NormalScore;
    }

    // The multiplier's log line by value, kept once made.
    private static readonly string?[] MultiplierLines = new string?[4];

    private static string MultiplierLine(int multiplier)
    {
        if ((uint)multiplier >= (uint)MultiplierLines.Length) return "coinDoublerMultiplier = " + multiplier.ToString(CultureInfo.InvariantCulture);
        return MultiplierLines[multiplier] ??= "coinDoublerMultiplier = " + multiplier.ToString(CultureInfo.InvariantCulture);
    }

    [NotCopied] private Game.Screens.Race.EventProgressBar? coinEventBar;

    // The bar lives in the race's GUI scene, which loads after the score manager.
    private Game.Screens.Race.EventProgressBar? CoinEventBar()
    {
        if (coinEventBar == null || !coinEventBar.IsAlive) coinEventBar = SceneObject.FindFirstOfType<Game.Screens.Race.EventProgressBar>(true);
        return coinEventBar;
    }

    private void AdvanceCoinEvent()
    {
        bool doubled = coinDoublerMultiplier > 1;
        if (!Game.Data.Manager.DataManager.IsCreated) return;
        var bar = CoinEventBar();
        if (doubled) bar?.DoubleCoin();
        else bar?.SingleCoin();
        var save = GameController.PlayerData;
        if (save.Event_coin_status >= newIngame_event.eventTarget) return;
        save.Event_coin_status += doubled ? 2 : 1;
        // Queued, not written here: several coins in a frame are one write, off the main thread.
        GameController.QueueLocalPlayerDataSave();
    }

    /// <summary>Trial points for whole seconds in the air, in the daily score challenge only.</summary>
    public void OnAirTimeScore(int totalAirTime)
    {
        if (Mode != GameMode.DailyScoreChallenge) return;
        currentScoreData.normalTrialScore += (long)totalAirTime * Setting(DataSettingIdentifier.ScorePerAirtimeSecond);
    }

    public void OnCheckpointReached()
    {
        var row = RewardRow(CHECKPOINT_REWARD);
        if (row == null) currentScoreData.normalCoinScore += 100L * coinDoublerMultiplier;
        else if (Mode == GameMode.DailyScoreChallenge) currentScoreData.normalTrialScore += row.scoreAmount;
        else currentScoreData.normalCoinScore += (long)row.goldAmount * coinDoublerMultiplier;
        currentScoreData.checkpointsReached++;
        checkpointScoreData = currentScoreData;
        checkpointScoreData.normalCoinScore += checkpointScoreData.delayedCoinScore;
        checkpointScoreData.normalTrialScore += checkpointScoreData.delayedTrialScore;
        checkpointScoreData.delayedCoinScore = 0;
        checkpointScoreData.delayedTrialScore = 0;
    }

    /// <summary>The finish banks the running combo at once.</summary>
    public void OnFinishReached()
    {
        activeMultiplier = 1;
        BankDelayedScores();
    }

    /// <summary>The daily finish: the remaining time (whole seconds) and the win bonus as trial points, then the combo is banked.</summary>
    public void OnFinishedReachedDailyChallenge(bool playerFinishedFirst)
    {
        var league = DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze;
        if (!DailyChallengeModel.TryGetTimerDuration(league, out float limit))
        {
            Log.Warning("ScoreManager::OnFinishedReachedDailyChallenge no time limit for the " + league + " league");
            limit = currentGameTime;
        }
        currentScoreData.normalTrialScore += (int)(limit - currentGameTime);
        if (playerFinishedFirst) currentScoreData.normalTrialScore += Setting(DataSettingIdentifier.WinScoreTrialBonus);
        BankDelayedScores();
        activeMultiplier = 1;
    }

    /// <summary>A watched score challenge shows the recorded score.</summary>
    public void UpdateScoreFromRecord(int recordedScore)
    {
        if (IsObserving && Mode == GameMode.DailyScoreChallenge) currentScoreData.normalTrialScore = recordedScore;
    }

    public void SetPowerupMultiplier(bool enable)
    {
        if (enable == hasPowerupMultiplier) return;
        hasPowerupMultiplier = enable;
        coinDoublerMultiplier = enable ? 2 : 1;
    }

    /// <summary>A retry: from a checkpoint the race continues with its snapshot (one more retry); otherwise everything starts at zero.</summary>
    public void Reset(bool fullReset, bool respawnAtCheckpoint)
    {
        activeMultiplier = 1;
        if (respawnAtCheckpoint)
        {
            checkpointScoreData.retriesDone++;
            currentScoreData = checkpointScoreData;
            return;
        }
        int retries = fullReset && Mode != GameMode.UserCreated ? 0 : currentScoreData.retriesDone + 1;
        currentScoreData = default;
        checkpointScoreData = default;
        currentScoreData.retriesDone = retries;
        checkpointScoreData.retriesDone = retries;
        startGameTime = Time.UnscaledTime;
    }

    public ScoreCollection CreateScoreCollection() => new()
    {
        gameScore = currentScoreData.normalCoinScore,
        checkpointsReached = currentScoreData.checkpointsReached,
        retriesDone = currentScoreData.retriesDone,
        stuntCount = currentScoreData.stuntsDone,
        didCollectDiamond = currentScoreData.didCollectDiamond,
    };
}
