/*
 * Joins one level's sheet row with its entries in the save and keeps both in step while the game
 * runs. The constructor copies the row and the saved values into properties. UpdateScore, Unlock,
 * FillStars and UnlockStarGate then change a property together with its save entry, in memory;
 * except for the leaderboard submission, nothing here writes or sends anything, so callers must
 * save afterwards. Stars come from GetStars, while the unlock checks combine the level's own
 * unlock with its star gate.
 */
using Game.Core;
using Game.Data.Player;
using Game.Data.Selectables;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;
using Game.Progression;
using Game.Race.Leaderboards;
using Game.Progression.Tutorials;

namespace Game.Data.Levels;

/// <summary>
/// The run-time view of one campaign level: the sheet row's values joined with the saved score and unlock
/// entries, through which a finished race is written back into the save.
/// </summary>
public sealed class LevelRecord
{
    public const string LEVEL_TITLE_KEY = "common_levelup_title_txt";

    /// <summary>
    /// These are the save's own entries, not private data of this record: what is written to them
    /// goes out with the next save.
    /// </summary>
    private readonly PlayerLevelScore playerLevelScore;
    private readonly PlayerWorldmapUnlock worldUnlock;

    public int levelID { get; set; }
    public int worldID { get; set; }
    public DataRide? recommendedRide { get; set; }
    public BalanceUpgradeRecord? recommendedBalance { get; set; }
    public BoostUpgradeRecord? recommendedBoost { get; set; }
    public AccelerationUpgradeRecord? recommendedAcceleration { get; set; }
    public SpeedUpgradeRecord? recommendedSpeed { get; set; }
    public int maximumSecondsOneStar { get; set; }
    public int maximumSecondsTwoStar { get; set; }
    public int maximumSecondsThreeStar { get; set; }
    public int finishDistance { get; set; }
    public bool levelFinished { get; set; }
    public bool didCollectDiamond { get; set; }
    public bool unlocked { get; set; }
    public bool unlockedVisual { get; set; }
    public long highScore { get; set; }
    public float fastestTime { get; set; }
    public string levelName { get; set; }
    public int starsEarned { get; set; }
    public int previousStarsEarned { get; set; }
    public int starsRequired { get; set; }
    public bool starsUnlocked { get; set; }

    /// <summary>The recommended stat levels (the row's columns), kept for the checks that run without the upgrade sheets.</summary>
    private readonly int accelerationLevel, speedLevel, balanceLevel, boostLevel;

    public LevelRecord(DataLevel dataLevel, PlayerLevelScore playerLevelScore, PlayerWorldmapUnlock worldUnlock)
    {
        this.playerLevelScore = playerLevelScore;
        this.worldUnlock = worldUnlock;
        levelID = dataLevel.id;
        worldID = dataLevel.worldId;
        maximumSecondsOneStar = dataLevel.star1ScoreRequired;
        maximumSecondsTwoStar = dataLevel.star2ScoreRequired;
        maximumSecondsThreeStar = dataLevel.star3ScoreRequired;
        finishDistance = dataLevel.finishDistance;
        var rides = GameController.DataSheet?.Rides;
        // Stays null when no sheet is loaded or the row's ride is not among the available ones.
        recommendedRide = rides?.AvailableRides.Find(r => r.identifier == dataLevel.recommendedRide);
        (accelerationLevel, speedLevel, balanceLevel, boostLevel) = (dataLevel.rideAcceleration, dataLevel.rideSpeed, dataLevel.rideBalance, dataLevel.rideBoost);
        // Without the sheet manager the four recommended records stay null, and LevelOf falls back
        // to the row's columns.
        if (DataSheetManager.Exists)
        {
            recommendedBalance = DataSheetManager.BalanceUpgradeModel.GetDataSheetRecord(dataLevel.rideBalance);
            recommendedBoost = DataSheetManager.BoostUpgradeModel.GetDataSheetRecord(dataLevel.rideBoost);
            recommendedAcceleration = DataSheetManager.AccelerationUpgradeModel.GetDataSheetRecord(dataLevel.rideAcceleration);
            recommendedSpeed = DataSheetManager.SpeedUpgradeModel.GetDataSheetRecord(dataLevel.rideSpeed);
        }
        levelFinished = playerLevelScore.levelFinishedBefore;
        didCollectDiamond = playerLevelScore.didCollectDiamond;
        // The save keeps one unlock flag, so both values start equal; they differ only between
        // Unlock and UnlockVisually.
        unlocked = unlockedVisual = worldUnlock.isUnlocked;
        highScore = playerLevelScore.highScore;
        fastestTime = playerLevelScore.fastestTime;
        // Starts as the best stars from the save, but UpdateScore replaces it with the stars of
        // the latest run.
        starsEarned = playerLevelScore.starsGained;
        starsUnlocked = playerLevelScore.starsUnlocked;
        previousStarsEarned = playerLevelScore.previousStarsGained;
        starsRequired = dataLevel.starRequirement;
        levelName = string.Format(Game.Core.Localization.QPLocalization.GetTranslation(LEVEL_TITLE_KEY), levelID).ToUpperInvariant();
    }

    /// <summary>The race may end by distance: a finish distance, no pending tutorial, a normal race, and the remote switch on.</summary>
    public bool DynamicFinishEnabled =>
        finishDistance >= 0 && !Tutorial.ShouldPlay && GameControllerMode() == GameMode.Normal
        && RemoteSettingsUtil.TryGetBool(RemoteSettingsIdentifier.EnableFinishByDistanceOption, out bool byDistance) && byDistance;

    /// <summary>
    /// Without a game controller the mode counts as normal.
    /// </summary>
    private static GameMode GameControllerMode() => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;

    /// <summary>The stars of one run: by the time limits without ghosts, else by how many of the first three ghosts were slower.</summary>
    public int GetStars(float playerFinishSeconds, IList<float>? ghostFinishTimes)
    {
        // An unfinished level earns nothing, so UpdateScore must set levelFinished before it calls
        // this.
        if (!levelFinished) return 0;
        if (ghostFinishTimes == null || ghostFinishTimes.Count == 0)
        {
            // Tested from the strictest limit down, and a time equal to a limit misses it. With
            // limits of 60, 45 and 30 seconds, a run of 29.9 earns three stars, 45 earns one and
            // 60 none.
            if (playerFinishSeconds < maximumSecondsThreeStar) return 3;
            if (playerFinishSeconds < maximumSecondsTwoStar) return 2;
            if (playerFinishSeconds < maximumSecondsOneStar) return 1;
            return 0;
        }
        int stars = 0;
        // With ghosts the time limits play no part. Ghosts at 30, 40 and 50 seconds against a run
        // of 35 give two stars; a tie gives none, and a single ghost allows one star at the most.
        for (int i = 0; i < ghostFinishTimes.Count && i < 3; i++)
            if (ghostFinishTimes[i] > playerFinishSeconds) stars++;
        return stars;
    }

    /// <summary>
    /// Returns the better of the saved and the given stars and changes nothing itself.
    /// </summary>
    public int StarScoreIncreased(int starsGained) => Math.Max(playerLevelScore.starsGained, starsGained);

    /// <summary>
    /// All four stats must reach the recommended level; a strong one does not make up for a weak
    /// one. This overload reads the ride's current upgrades, the next one its starting values.
    /// </summary>
    public bool DoesMatchRequirements(PlayerRideUnlock ride) =>
        ride.GetAcceleration().upgradeLevel >= LevelOf(recommendedAcceleration?.upgradeLevel, accelerationLevel)
        && ride.GetSpeed().upgradeLevel >= LevelOf(recommendedSpeed?.upgradeLevel, speedLevel)
        && ride.GetBalance().upgradeLevel >= LevelOf(recommendedBalance?.upgradeLevel, balanceLevel)
        && ride.GetBoost().upgradeLevel >= LevelOf(recommendedBoost?.upgradeLevel, boostLevel);

    public bool DoesMatchRequirements(DataRide ride) =>
        ride.startingAcceleration >= LevelOf(recommendedAcceleration?.upgradeLevel, accelerationLevel)
        && ride.startingSpeed >= LevelOf(recommendedSpeed?.upgradeLevel, speedLevel)
        && ride.startingBalance >= LevelOf(recommendedBalance?.upgradeLevel, balanceLevel)
        && ride.startingBoost >= LevelOf(recommendedBoost?.upgradeLevel, boostLevel);

    private static int LevelOf(int? recordLevel, int columnLevel) => recordLevel ?? columnLevel;

    /// <summary>Records a finished run: best time and score, the diamond, this run's stars, the best stars in the save, and the leaderboard.</summary>
    public void UpdateScore(float time, long score, bool diamondFound, IList<float>? ghostFinishTimes)
    {
        // Only a repeat finish is compared with the stored bests. The first finish takes its
        // values as they are, so whatever the fields held before cannot beat it.
        if (levelFinished)
        {
            if (time < fastestTime) fastestTime = time;
            if (score > highScore) highScore = score;
            if (!didCollectDiamond) didCollectDiamond = diamondFound;
        }
        else
        {
            fastestTime = time;
            didCollectDiamond = diamondFound;
            levelFinished = true;
            highScore = score;
        }
        starsEarned = GetStars(time, ghostFinishTimes);
        playerLevelScore.fastestTime = fastestTime;
        playerLevelScore.highScore = highScore;
        playerLevelScore.didCollectDiamond = didCollectDiamond;
        playerLevelScore.levelFinishedBefore = true;
        // The old best must be copied before the next line raises it. With 2 stars saved, a run of
        // 3 leaves previous 2 and best 3; a run of 1 leaves both at 2.
        playerLevelScore.previousStarsGained = playerLevelScore.starsGained;
        playerLevelScore.starsGained = StarScoreIncreased(starsEarned);
        // Submits the best time, not this run's, so a slower run sends the earlier record again.
        LeaderboardController.SubmitScore(levelID, fastestTime);
        // Judged by this run alone: a two-star run counts as not won even when the save already
        // holds three.
        LevelModel.lastLevelWasWon = starsEarned == 3;
    }

    /// <summary>
    /// Leaves unlockedVisual as it is; UnlockVisually must be called separately.
    /// </summary>
    public void Unlock()
    {
        unlocked = true;
        worldUnlock.isUnlocked = true;
    }

    public void UnlockVisually() => unlockedVisual = true;

    public void FillStars()
    {
        starsEarned = 3;
        playerLevelScore.starsGained = 3;
    }

    /// <summary>
    /// Tells only whether the gate is open, not whether the player has enough stars;
    /// LevelModel.StarGateUnlocked checks the total as well.
    /// </summary>
    public bool StarsUnlocked() => starsRequired == 0 || starsUnlocked;

    public void UnlockStarGate()
    {
        playerLevelScore.starsUnlocked = true;
        starsUnlocked = true;
    }

    /// <summary>
    /// Needs the level's own unlock and an open gate: a level with a requirement of 10 stays locked
    /// after Unlock until UnlockStarGate runs, while one with 0 needs only Unlock.
    /// </summary>
    public bool IsUnlocked() => unlocked && (starsRequired <= 0 || starsUnlocked);
}
