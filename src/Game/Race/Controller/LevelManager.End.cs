using Engine.Audio;
using Engine.Platform;
using Game.Core;
using Game.Data.Levels;
using Game.Data.SheetAssets;
using Game.Race.DailyChallenge;
using Game.Race.Racer;
using Game.Services.Achievements;
using Game.Services.Analytics;
using Game.Services.Wallet;

namespace Game.Race.Controller;

// The race's end: the finish in each mode, the game over with its reason, the end of a watched replay, and the
// rewards, statistics, achievements, analytics and upload that a finished race triggers; and the score relays.
public sealed partial class LevelManager
{
    public const string SOUND_LEVEL_COMPLETED = "sfx_game_levelcompleted";
    public const string SOUND_LEVEL_FAILED = "sfx_game_levelfailed";
    public const string MUSIC_LEVEL_FAILED = "music_LevelFailed";
    public const string SINGLE_STUNT_REWARD = "single_stunt_reward";
    public const string LOCATION_GAME_RESULTS = "Game Results";

    /// <summary>Why the last attempt ended in a game over; None while it did not.</summary>
    [Engine.Core.NotCopied] public GameOverReason LastGameOverReason;
    /// <summary>The racer reached the finish in this attempt.</summary>
    [Engine.Core.NotCopied] public bool HasWon;
    [Engine.Core.NotCopied] public float LastAirTime;
    /// <summary>The result of the last finish, as the results screen shows it.</summary>
    [Engine.Core.NotCopied] public ScoreCollection LastScoreCollection;

    private static bool IsLevelEditorInstance => Instance is { IsLevelEditor: true };

    /// <summary>Makes, as the race is set up, what its finish would otherwise make in the finish's frame.</summary>
    private void PrepareFinish()
    {
        Leaderboards.LeaderboardController.PrepareSubmit();
        LevelModel.PrepareLastRace();
        VostrelWalletUtil.Reserve();
        PrepareFinishedAchievementLines();
        AudioManager.Instance?.Preload(SOUND_LEVEL_COMPLETED);
        // As the finish does its grants: with the sheet and the save.
        if (GameController.DataSheet != null && Game.Data.Manager.DataManager.IsCreated)
        {
            // The finish's achievements and the gold achievement may be reported for the first time.
            GameController.PlayerData.Achievements.ReserveEntries(4);
            // The finish's coin banking reads this setting: its first read logs it.
            Game.Data.Settings.RemoteSettingsUtil.ShouldUseQuickScreenFlow();
            KZEvents.PrepareLevelCompleteEvent();
        }
    }

    /// <summary>The racer reached the finish line or the distance finish.</summary>
    public void OnWinGame()
    {
        if (GameState == GameState.Finished) return;
        HasWon = true;
        if (Player.PlayerReference is { } player) player.FinishTime = GameTime;
        SwitchOffSuperHeroSkin();
        switch (Mode)
        {
            case GameMode.Normal:
                FinishNormalGame();
                SaveGhostOfFinishedRace();
                break;
            case GameMode.DailyScoreChallenge when !IsObserving:
                OnFinishedDailyChallenge();
                break;
            case GameMode.UserCreated:
                OnFinishedUserCreatedLevel();
                break;
        }
    }

    /// <summary>The superhero skin is swapped back by the powerups when they own one.</summary>
    private void SwitchOffSuperHeroSkin() => superHeroPowerupIsActive = false;

    private bool CharacterIsDead => playerInstance?.CharInstance is { IsRiderAlive: false };

    /// <summary>
    /// The finish of a normal race, at once in the frame of the finish (as a routine that never waits would run),
    /// without a routine's objects; a fault is logged and ends the finish, as it would end a routine.
    /// </summary>
    private void FinishNormalGame()
    {
        if (!IsAlive || !Object.ActiveInHierarchy)
        {
            Log.Warning($"LevelManager::FinishNormalGame '{Name}' is inactive or destroyed");
            return;
        }
        try { FinishNormalGameSteps(); }
        catch (Exception e) { Log.Exception(e, $"LevelManager::FinishNormalGame on '{Name}' "); }
    }

    private void FinishNormalGameSteps()
    {
        if (finishedNormalGame || CharacterIsDead) return;
        finishedNormalGame = true;

        shieldIsActive = false;
        playerInstance?.SetShieldEnabled(false);
        SwitchOffSuperHeroSkin();
        if (DynamicFinishEnabledThisRace) MainCamera?.Reset();
        AudioManager.Instance?.PlaySound(SOUND_LEVEL_COMPLETED, 1f);
        scoreManager?.OnFinishReached();
        StopGame(GameState.Finished);
        currentCheckpointIdentifier = null;
        var collection = scoreManager?.CreateScoreCollection() ?? default;
        LastScoreCollection = collection;

        bool newHighscore = false, editorUnlocked = false;
        if (GameController.DataSheet != null && Game.Data.Manager.DataManager.IsCreated)
        {
            var level = LevelModel.SelectedLevel.value;
            long oldHighscore = level.highScore;
            float oldFastestTime = level.fastestTime;
            bool oldFinished = level.levelFinished;
            level.UpdateScore(GameTime, collection.GetTotalScore(), collection.didCollectDiamond, SortedGhostFinishTimes());
            newHighscore = !oldFinished || level.highScore > oldHighscore || level.fastestTime < oldFastestTime;
            if (LevelModel.TryGetRecord(level.levelID + 1, out var next)) next!.Unlock();

            int stars = level.starsEarned;
            var sheet = GameController.DataSheet;
            int xp = collection.stuntCount * StuntExperience() + sheet.Rewards.GetTotalXPRewardForStars(stars, Mode);
            var save = GameController.PlayerData;
            if (collection.didCollectDiamond)
                save.Currencies.AddDiamonds(1, VostrelWalletUtil.Reason_EventReward, LOCATION_GAME_RESULTS, "", true, false, true, true);
            if (Game.Data.Settings.RemoteSettingsUtil.ShouldUseQuickScreenFlow())
                GiveCoinReward(collection.gameScore + sheet.Rewards.GetTotalGoldRewardForStars(stars, Mode));
            editorUnlocked = LevelModel.TryUnlockLevelEditor();
            save.Experience.AddExperience(xp, false, false);

            VostrelEvents.TrackLevelCompleteEvent(0f, stars);
            KZEvents.TrackLevelCompleteEvent(true, 0, stars);

            save.PlayerStatistics.timesFinishedAnyRace++;
            save.PlayerStatistics.timesFinishedNormalRace++;
            UpdateFinishedAchievements(stars);
            GameController.SaveOnlinePlayerData();
        }

        gameHUDViewController?.ShowGameResults(newHighscore, false, editorUnlocked);
        // The debug console's ghost-recording switch saves the run with the ghost recorder.
    }

    // The ghosts' finish times at the finish, kept from race to race.
    private readonly List<float> finishTimes = new(4);

    /// <summary>The finish times of the race's ghosts, fastest first (valid until the next finish); empty while no ghosts race.</summary>
    private List<float> SortedGhostFinishTimes()
    {
        var times = finishTimes;
        times.Clear();
        var ghosts = GhostController;
        if (ghosts == null) return times;
        // The ranking re-sorts by finish time only on its next frame; the stars need the order now.
        ghosts.CollectGhostFinishTimes(times);
        // A handful of times in the order the list's sort gives (a time that is not a number first), without
        // compiling the sort's code for this list in the finish frame.
        for (int i = 1; i < times.Count; i++)
        {
            float time = times[i];
            int j = i - 1;
            while (j >= 0 && times[j].CompareTo(time) > 0) { times[j + 1] = times[j]; j--; }
            times[j + 1] = time;
        }
        return times;
    }

    private static int StuntExperience() => GameController.DataSheet?.Rewards.GetById(SINGLE_STUNT_REWARD)?.rewardData?.xpAmount ?? 0;

    /// <summary>Adds the race's gold at once and counts it towards the gold achievement.</summary>
    public static void GiveCoinReward(long totalGold)
    {
        if (!Game.Data.Manager.DataManager.IsCreated) return;
        var save = GameController.PlayerData;
        int gold = (int)Math.Clamp(totalGold, 0, int.MaxValue);
        if (!save.Currencies.AddGold(gold, VostrelWalletUtil.Reason_LevelComplete, LOCATION_GAME_RESULTS, "", true, false, true, true)) return;
        save.Achievements.goldEarnedInRaces += gold;
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.OneHundredThousandGold, save.Achievements.goldEarnedInRaces / 100000.0 * 100.0);
    }

    // The log lines of the achievements a finish of this race can report, made as the race is set up.
    [Engine.Core.NotCopied] private readonly PreparedProgressLines finishedAchievementLines = new();

    private static double WorldCompleteProgress(int finished, int count) => (double)finished / count * 100.0;

    private static double WorldStarsProgress(int stars, int count) => (double)stars / (3.0 * count) * 100.0;

    private void UpdateFinishedAchievements(int stars)
    {
        if (IsLevelEditorInstance || Mode == GameMode.DailyChallenge) return;
        int world = LevelModel.SelectedWorld;
        int count = LevelModel.GetWorldLevelCount(world);
        if (count <= 0) return;
        var lines = finishedAchievementLines;
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.World1Complete, WorldCompleteProgress(LevelModel.GetWorldLevelsFinished(world), count), lines);
        if (stars != 3) return;
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.First3StarRace, 100, lines);
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.World1AllStars, WorldStarsProgress(LevelModel.GetStarsForWorld(world), count), lines);
    }

    /// <summary>
    /// The lines of <see cref="UpdateFinishedAchievements"/>: the world's finished levels with this one finished, and
    /// the world's stars with three on this one.
    /// </summary>
    private void PrepareFinishedAchievementLines()
    {
        var lines = finishedAchievementLines;
        lines.Clear();
        if (Mode != GameMode.Normal || IsLevelEditor || GameController.DataSheet == null || !Game.Data.Manager.DataManager.IsCreated) return;
        var level = LevelModel.SelectedLevel.value;
        int world = LevelModel.SelectedWorld;
        int count = LevelModel.GetWorldLevelCount(world);
        if (count <= 0) return;
        int finished = LevelModel.GetWorldLevelsFinished(world) + (level.levelFinished ? 0 : 1);
        lines.Prepare(AchievementIdentifier.World1Complete, WorldCompleteProgress(finished, count));
        lines.Prepare(AchievementIdentifier.First3StarRace, 100);
        int stars = LevelModel.GetStarsForWorld(world) - level.starsEarned + 3;
        lines.Prepare(AchievementIdentifier.World1AllStars, WorldStarsProgress(stars, count));
    }

    /// <summary>The end of a daily race (its finish, or any game over in the time challenge): trial points, gold and experience.</summary>
    private void OnFinishedDailyChallenge()
    {
        var mode = Mode;
        if (IsObserving || mode is not (GameMode.DailyChallenge or GameMode.DailyScoreChallenge)) return;
        if (GameController.debugMessagesActive) Log.Info("Finished daily challenge!");
        bool finishedFirst = true;
        float opponentTime = DailyOpponentFinishTime();
        if (opponentTime > 0f) finishedFirst = opponentTime > PlayerFinishTime;
        scoreManager?.OnFinishedReachedDailyChallenge(finishedFirst);
        StopGame(GameState.Finished);
        DailyChallengeController.Instance?.FinishRace();
        currentCheckpointIdentifier = null;
        GrantScoreRewards();
        GameController.SaveOnlinePlayerData();
        gameHUDViewController?.ShowGameResults(finishedFirst, false, false);
    }

    /// <summary>The finish time of the daily opponent's run; 0 while there is none.</summary>
    private static float DailyOpponentFinishTime() => DailyChallengeController.Instance?.CurrentOtherPlayer is { FinishTime: > 0f } opponent ? opponent.FinishTime : 0f;

    /// <summary>The daily and user-level rewards: the score's total as gold, the stunts as experience.</summary>
    private void GrantScoreRewards()
    {
        if (!Game.Data.Manager.DataManager.IsCreated) return;
        var collection = scoreManager?.CreateScoreCollection() ?? default;
        LastScoreCollection = collection;
        var save = GameController.PlayerData;
        int gold = (int)Math.Clamp(collection.GetTotalScore(), 0, int.MaxValue);
        save.Currencies.AddGold(gold, VostrelWalletUtil.Reason_ItemPickedUp, VostrelWalletUtil.Location_AddCurrencyViaPopup, "", true, true, true, true);
        save.Experience.AddExperience(collection.stuntCount * StuntExperience(), false, false);
    }

    private void OnFinishedUserCreatedLevel()
    {
        if (Mode != GameMode.UserCreated || CharacterIsDead) return;
        scoreManager?.OnFinishReached();
        StopGame(GameState.Finished);
        // A test ride in the editor ends on the test-complete screen.
        bool testRun = IsLevelEditor;
        if (!testRun) SocialAchievements.SetAchievementProgress(AchievementIdentifier.FinishSharedLevel, 100);
        if (testRun)
        {
            gameHUDViewController?.ShowTestComplete();
            return;
        }
        GrantScoreRewards();
        gameHUDViewController?.ShowGameResults(false, false, false);
    }

    /// <summary>The watched first ghost finished: the replay ends on the results.</summary>
    public void OnObserverFinished()
    {
        gameHUDViewController?.ShowGameResults(false, false, false);
        StopGame(GameState.Paused);
    }

    /// <summary>A game over; refused (false) while the race is not running or the player only watches.</summary>
    public bool OnGameOver(GameOverReason reason)
    {
        if (!isGameRunning || IsObserving) return false;
        LastGameOverReason = reason;
        var audio = AudioManager.Instance;
        audio?.StopMusic();
        audio?.PlaySound(SOUND_LEVEL_FAILED, 1f);
        audio?.PlayMusic(MUSIC_LEVEL_FAILED, 1f);
        if (GameController.Exists) GameController.Instance!.ResetTimeScale();
        MainCamera?.WarpTime(MainCamera.failTimeWarp);
        StopGame(GameState.Paused);
        LevelModel.lastLevelWasWon = false;
        var mode = Mode;
        if (mode == GameMode.DailyChallenge)
        {
            OnFinishedDailyChallenge();
            return true;
        }
        if (mode == GameMode.Normal || (mode == GameMode.UserCreated && !IsLevelEditor))
        {
            VostrelEvents.TrackLevelFailedEvent();
            KZEvents.TrackLevelFailedEvent();
            DynamicFinish?.SetEnabled(false);
        }
        else if (mode == GameMode.DailyScoreChallenge) DailyChallengeController.Instance?.FinishRace();
        gameHUDViewController?.ShowGameOver(reason);
        return true;
    }

    // ---- score relays ----------------------------------------------------------------------------

    public void OnAirTimeChanged(float seconds)
    {
        LastAirTime = seconds;
        gameHUDViewController?.OnAirTimeChanged(seconds);
    }

    public void OnPlayerDidFrontFlip()
    {
        int multiplier = scoreManager?.OnFrontFlip() ?? 1;
        gameHUDViewController?.OnPlayerStunt(Game.Screens.Race.GameHUDViewController.FrontFlipStunt, multiplier);
    }

    public void OnPlayerDidBackFlip()
    {
        int multiplier = scoreManager?.OnBackFlip() ?? 1;
        gameHUDViewController?.OnPlayerStunt(Game.Screens.Race.GameHUDViewController.BackFlipStunt, multiplier);
    }
}
