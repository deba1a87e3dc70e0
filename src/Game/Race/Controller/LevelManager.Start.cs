using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Race.Input;
using Game.Progression.Tutorials;

namespace Game.Race.Controller;

// Starting, running and pausing a race: the start chain of screens, the countdown, stopping, the daily time
// limit, the menu button, and the application's focus, suspension and quit.
public sealed partial class LevelManager
{
    /// <summary>Starts or resumes a race; with any flag set, the start chain of screens runs first.</summary>
    public void StartGame(bool checkForStartScreen, bool showLineup, bool checkForPowerups)
    {
        if (GameState == GameState.Finished) GameState = GameState.Paused;
        if (InputController.Instance is { } input)
        {
            input.menuPressedMenu = false;
            input.isMenuPressed = false;
        }
        if (IsObserving) checkForStartScreen = showLineup = checkForPowerups = false;
        var mode = Mode;
        if (mode == GameMode.DailyChallenge)
        {
            Game.Race.DailyChallenge.DailyChallengeController.Instance?.SetStartedRaceIdentifier();
            if (checkForStartScreen)
            {
                ShowStartScreenWhenReady(showLineup, true, true, false);
                return;
            }
        }
        else if ((checkForStartScreen || showLineup || checkForPowerups) && mode == GameMode.DailyScoreChallenge)
        {
            ShowStartScreenWhenReady(showLineup, checkForPowerups && !coinDoublerIsActive, checkForStartScreen, false);
            return;
        }
        else if (mode is GameMode.Normal or GameMode.Bonus && Game.Progression.Tutorials.Tutorial.Step is not (2 or 3))
        {
            SetSuperHeroCharacter(superHeroPowerupIsActive);
            if (checkForStartScreen || showLineup || checkForPowerups)
            {
                ShowStartScreenWhenReady(showLineup, checkForPowerups, false, true);
                return;
            }
            if (Game.Progression.Tutorials.Tutorial.Step is not (13 or 14)) gameHUDViewController?.UpdateBoostVisuals();
        }

        onCoinMaterialsUpdate?.Invoke(coinDoublerIsActive);
        if (IsLevelEditor)
        {
            SpawnPlayerAndGhosts();
            gameHUDViewController?.ReloadFinishProgressView();
            IsLevelEditorTesting = true;
        }
        PlayWorldMusic();
        if (Game.Progression.Tutorials.Tutorial.Step == 2 && !IsLevelEditor) StartRoutine(CountdownAfterTutorialStep3());
        else PlayCountdown();
    }

    public void ResumeGame() => StartGame(false, false, false);

    private void PlayCountdown()
    {
        if (gameHUDViewController == null || Game.Progression.Tutorials.Tutorial.Step == 15) OnCountdownFinished();
        else gameHUDViewController.PlayStartCountdown(OnCountdownFinished);
    }

    /// <summary>The tutorial's first race: its controls step shows, with the music already playing, before the countdown.</summary>
    private IEnumerator CountdownAfterTutorialStep3()
    {
        Game.Progression.Tutorials.Tutorial.ShowStep("step_3", 3);
        while (Game.Progression.Tutorials.Tutorial.IsShowing("step_3")) yield return null;
        PlayCountdown();
    }

    private static void PlayWorldMusic()
    {
        int world = GameController.DataSheet != null && Game.Data.Levels.LevelModel.TryGetWorldToLoad(out int toLoad) ? toLoad : 1;
        var music = "music_World" + world.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        var audio = AudioManager.Instance;
        if (audio != null && !audio.IsPlaying(music)) audio.PlayMusic(music, 1f);
    }

    /// <summary>Shows at most one start screen at a time; each screen's callback continues the chain.</summary>
    private void ShowStartScreenWhenReady(bool showLineupScreen, bool showPowerupScreen, bool showDailyChallengeScreen, bool showRecommendedRidePopup)
    {
        var hud = gameHUDViewController;
        if (hud == null)
        {
            StartGame(false, false, false);
            return;
        }
        if (showLineupScreen)
            hud.ShowLineup(() => ShowStartScreenWhenReady(false, showPowerupScreen, showDailyChallengeScreen, showRecommendedRidePopup));
        else if (showRecommendedRidePopup)
            hud.ShowTryoutPopup(() => ShowStartScreenWhenReady(false, showPowerupScreen, showDailyChallengeScreen, false));
        else if (showDailyChallengeScreen)
            hud.ShowDailyChallengeStartScreen(() =>
            {
                if (showPowerupScreen) ShowStartScreenWhenReady(false, true, false, false);
                else StartGame(false, false, false);
            });
        else if (showPowerupScreen)
            hud.ShowPowerups(() => StartGame(false, false, false));
        else
            StartGame(false, false, false);
    }

    /// <summary>The end of the countdown: the time runs, the rider is released and the clock starts.</summary>
    public void OnCountdownFinished()
    {
        if (GameController.Exists) GameController.Instance!.ResetTimeScale();
        else
        {
            GameController.ResumeGame();
            Engine.Core.Time.FixedDeltaTime = 0.01f;
        }
        GameState = GameState.Playing;
        if (PhysicalPlayer != null)
        {
            if (InputController.Instance is { } input)
            {
                input.SetControls(true);
                input.ResetInput();
            }
            PhysicalPlayer.Release();
        }
        if (PhysicalPlayer != null && NeedsToRecordGhost()) GhostRecorder?.StartRecording();
        isGameRunning = true;
        scoreManager?.StartTimer();
        // The start screens made the save's records they read (the powerup stocks): the next save's copy has them made.
        if (Game.Data.Manager.DataManager.IsCreated) Game.Data.Manager.PlayerSaveFile.PrepareQueuedCopy(GameController.PlayerData);
    }

    /// <summary>
    /// Whether this race records a ghost: a racer with a recorder, nobody observing, not a user level, and
    /// either not a campaign race or the debug console's ghost switch on.
    /// </summary>
    public bool NeedsToRecordGhost() =>
        GhostRecorder != null && !IsObserving && Mode != GameMode.UserCreated &&
        (Mode != GameMode.Normal || Game.Core.Debugging.KelvanZorraConsoleCommands.RECORDGHOST_ENABLED);

    /// <summary>Stops the race in the given state; after a finish the clock keeps running for the ranking.</summary>
    public void StopGame(GameState newGameState)
    {
        GameState = newGameState;
        InputController.Instance?.SetControls(false);
        isGameRunning = false;
        if (newGameState != GameState.Finished) scoreManager?.StopTimer();
        if (PhysicalPlayer != null && NeedsToRecordGhost()) GhostRecorder?.StopRecording();
    }

    protected override void OnFrame()
    {
        CheckDailyTimeLimit();
        if (GameController.IsPausedIn(Object.World)) CheckMenuButton();
    }

    protected override void OnPhysicsStep() => CheckMenuButton();

    [NotCopied] private InputController? heldInput;

    private void CheckMenuButton()
    {
        if (LoadSceneLoader.IsLoading) return;
        var input = InputController.Held(ref heldInput);
        if (input == null || !input.DidPressMenu) return;
        var hud = gameHUDViewController;
        if (hud == null || hud.IsShowingBlockingView() || Game.Progression.Tutorials.Tutorial.IsShowingAnyStep) return;
        // A finished race has nothing to pause: the screens after it (the offer, the rankings) take the key themselves.
        if (GameState == GameState.Finished && !IsLevelEditor) return;
        input.menuPressedMenu = false;
        input.isMenuPressed = false;
        // While the track is edited the editor's screens take the back key themselves.
        if (IsLevelEditor && !IsLevelEditorTesting) return;
        if (IsLevelEditorTesting) GoToLevelEditor();
        else ShowPause();
    }

    /// <summary>Pauses the game and shows the pause screen.</summary>
    public void ShowPause()
    {
        GameController.PauseGame();
        StopGame(GameState.Paused);
        gameHUDViewController?.ShowPause();
        InputController.Instance?.ResetInput();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) OnLostFocus();
    }

    protected override void OnSuspendChanged(bool suspended)
    {
        if (suspended) OnLostFocus();
    }

    private void OnLostFocus()
    {
        if (GameState != GameState.Playing || !IsRaceScene) return;
        if (IsLevelEditorTesting) GoToLevelEditor();
        else ShowPause();
    }

    protected override void OnQuitting()
    {
        Log.Info("LevelManager::OnQuitting");
        SetSuperHeroCharacter(false);
    }
}
