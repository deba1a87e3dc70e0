using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Levels;

namespace Game.Race.Controller;

/// <summary>
/// The race clock, on unscaled real time so that slow motion does not slow it; pausing stops it explicitly.
/// Keeps the race's coin and trial scores and counters, with a snapshot of them at the last checkpoint.
/// </summary>
public sealed class ScoreManager : Component
{
    /// <summary>The scores and counters of a race at one moment.</summary>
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

    public const string PICKUP_DIAMOND = "pickup_diamond";
    public const string CHEAT_SETSCORE = "cheat_setscore_";
    public const string CHECKPOINT_REWARD = "endless_milestone_reward";

    [NotCopied] public float currentGameTime;
    [NotCopied] public bool isTimerRunning;
    [NotCopied] public bool hasPowerupMultiplier;
    [NotCopied] public ScoreData currentScoreData;
    [NotCopied] public ScoreData checkpointScoreData;
    [NotCopied] public int coinDoublerMultiplier = 1;
    /// <summary>Whole seconds of air time scored in this race.</summary>
    [NotCopied] public int AirTimeSeconds;

    public long NormalScore => currentScoreData.normalCoinScore;
    public long NormalTrialScore => currentScoreData.normalTrialScore;
    public bool DidCollectDiamond => currentScoreData.didCollectDiamond;
    public int CoinDoublerMultiplier => coinDoublerMultiplier;
    public bool IsTimerRunning => isTimerRunning;

    private static GameMode Mode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;

    public void StartTimer() => isTimerRunning = true;

    public void StopTimer() => isTimerRunning = false;

    public void ResetTimer() => ResetTimer(true);

    /// <summary>Sets the clock back to 0 when <paramref name="toZero"/>; otherwise it keeps its reading.</summary>
    public void ResetTimer(bool toZero)
    {
        if (toZero) currentGameTime = 0f;
    }

    /// <summary>Adds seconds to the clock (carried into the next start when the clock is stopped).</summary>
    public void GiveTimePenalty(float seconds) => currentGameTime += seconds;

    public void OnAirTimeScore(int seconds) => AirTimeSeconds += seconds;

    /// <summary>The coin doubler doubles every coin score from now on.</summary>
    public void SetPowerupMultiplier(bool enable)
    {
        if (hasPowerupMultiplier == enable) return;
        hasPowerupMultiplier = enable;
        coinDoublerMultiplier = enable ? 2 : 1;
    }

    /// <summary>A pickup: the diamond is noted, anything else is worth its reward row's gold (one coin without a row); returns the coin score.</summary>
    public long OnItemPickedUp(string pickupIdentifier)
    {
        currentScoreData.pickupsHit++;
        if (pickupIdentifier == PICKUP_DIAMOND) currentScoreData.didCollectDiamond = true;
        else
        {
            if (pickupIdentifier.StartsWith(CHEAT_SETSCORE, StringComparison.Ordinal) &&
                int.TryParse(pickupIdentifier.AsSpan(CHEAT_SETSCORE.Length), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
                currentScoreData.normalCoinScore += (long)n * coinDoublerMultiplier;
            var row = GameController.DataSheet?.Rewards.GetById(pickupIdentifier);
            currentScoreData.normalCoinScore += row != null ? (long)row.rewardData.goldAmount * coinDoublerMultiplier : coinDoublerMultiplier;
        }
        if (GameController.debugMessagesActive) Log.Info("coinDoublerMultiplier = " + coinDoublerMultiplier);
        LevelManager.Instance?.gameHUDViewController?.OnGoldEarned(NormalScore, false);
        return NormalScore;
    }

    /// <summary>A destroyed obstacle: its coin score (its trial score in the daily score challenge); returns the multiplier applied.</summary>
    public int OnObstacleDestroyed(DataDestructable data)
    {
        currentScoreData.obstaclesHit++;
        if (Mode == GameMode.DailyScoreChallenge) currentScoreData.normalTrialScore += data.trialScore;
        else currentScoreData.normalCoinScore += (long)data.coinScore * coinDoublerMultiplier;
        return 1;
    }

    /// <summary>A checkpoint: its reward, one more checkpoint, and the snapshot a checkpoint retry returns to.</summary>
    public void OnCheckpointReached()
    {
        var row = GameController.DataSheet?.Rewards.GetById(CHECKPOINT_REWARD);
        if (row == null) currentScoreData.normalCoinScore += 100L * coinDoublerMultiplier;
        else if (Mode == GameMode.DailyScoreChallenge) currentScoreData.normalTrialScore += row.rewardData.scoreAmount;
        else currentScoreData.normalCoinScore += (long)row.rewardData.goldAmount * coinDoublerMultiplier;
        currentScoreData.checkpointsReached++;
        checkpointScoreData = currentScoreData;
        checkpointScoreData.normalCoinScore += checkpointScoreData.delayedCoinScore;
        checkpointScoreData.normalTrialScore += checkpointScoreData.delayedTrialScore;
        checkpointScoreData.delayedCoinScore = 0;
        checkpointScoreData.delayedTrialScore = 0;
    }

    /// <summary>A retry: at a checkpoint the race goes on with the checkpoint's scores (one more retry); otherwise from zero.</summary>
    public void Reset(bool fullReset, bool respawnAtCheckpoint)
    {
        if (respawnAtCheckpoint)
        {
            checkpointScoreData.retriesDone++;
            currentScoreData = checkpointScoreData;
            return;
        }
        int retries = fullReset && Mode != GameMode.UserCreated ? 0 : currentScoreData.retriesDone + 1;
        currentScoreData = new ScoreData { retriesDone = retries };
        checkpointScoreData = new ScoreData { retriesDone = retries };
        AirTimeSeconds = 0;
    }

    protected override void OnFrame()
    {
        if (isTimerRunning) currentGameTime += Time.UnscaledDeltaTime;
    }
}
