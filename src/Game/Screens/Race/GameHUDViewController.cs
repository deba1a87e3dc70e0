using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Progression;
using Game.Race.Controller;
using Game.Race.Input;

namespace Game.Screens.Race;

/// <summary>
/// The in-race HUD: registers itself with the race controller, plays the start countdown, shows the distance,
/// the pause, results and game-over panels, and carries the boost and pause buttons. The start chain's screens
/// (line-up, try-out, powerups, daily start) pass straight on until they are built.
/// </summary>
public sealed class GameHUDViewController : Component
{
    public const float CountdownStepSeconds = 0.8f;

    public Text? countdownText;
    public Text? distanceText;
    public Text? stuntText;
    public SceneObject? pausePanel;
    public SceneObject? resultsPanel;
    public Text? resultsText;
    public SceneObject? gameOverPanel;
    public Button? boostButton;
    public Button? pauseButton;
    public Button? continueButton;
    public Button? menuButton;
    public Button? retryButton;

    [NotCopied] public bool IsCountingDown;
    private float stuntShownUntil;
    private int shownMetres = -1;

    protected override IEnumerator? OnSceneStart()
    {
        countdownText?.Object.SetActive(false);
        pausePanel?.SetActive(false);
        resultsPanel?.SetActive(false);
        gameOverPanel?.SetActive(false);
        boostButton?.onPress.AddListener(() => { if (InputController.Instance is { } i) i.menuBoostUsed = true; });
        pauseButton?.onClick.AddListener(() => { if (InputController.Instance is { } i) i.menuPressedMenu = true; });
        continueButton?.onClick.AddListener(Continue);
        menuButton?.onClick.AddListener(() =>
        {
            GameController.ResumeGame();
            GameController.NavigateToMainMenuFromGame();
        });
        retryButton?.onClick.AddListener(() =>
        {
            GameController.ResumeGame();
            GameController.Instance?.LoadGameScene(false, true, false);
        });
        while (LevelManager.Instance == null) yield return null;
        LevelManager.Instance.gameHUDViewController = this;
    }

    private void Continue()
    {
        pausePanel?.SetActive(false);
        LevelManager.Instance?.ResumeGame();
    }

    protected override void OnFrame()
    {
        var manager = LevelManager.Instance;
        if (distanceText != null && manager?.PhysicalPlayer is { } body)
        {
            // The text changes (and is laid out again) only when the whole metres change.
            int metres = Math.Max(0, (int)body.CurrentDistance);
            if (metres != shownMetres)
            {
                shownMetres = metres;
                distanceText.Value = metres.ToString(CultureInfo.InvariantCulture) + " m";
            }
        }
        if (stuntText != null && stuntText.Object.ActiveSelf && Time.UnscaledTime > stuntShownUntil) stuntText.Object.SetActive(false);
    }

    public bool IsShowingBlockingView() =>
        (resultsPanel != null && resultsPanel.ActiveSelf) || (gameOverPanel != null && gameOverPanel.ActiveSelf);

    public void PlayStartCountdown(Action onStartCountdownFinished) => StartRoutine(Countdown(onStartCountdownFinished));

    private IEnumerator Countdown(Action onFinished)
    {
        IsCountingDown = true;
        countdownText?.Object.SetActive(true);
        foreach (var step in new[] { "3", "2", "1" })
        {
            if (countdownText != null) countdownText.Value = step;
            float until = Time.UnscaledTime + CountdownStepSeconds;
            while (Time.UnscaledTime < until) yield return null;
        }
        if (countdownText != null) countdownText.Value = "GO!";
        IsCountingDown = false;
        onFinished();
        float hideAt = Time.UnscaledTime + CountdownStepSeconds;
        while (Time.UnscaledTime < hideAt) yield return null;
        countdownText?.Object.SetActive(false);
    }

    public void ShowLineup(Action onLineupClosed) => onLineupClosed();
    public void ShowTryoutPopup(Action onTryoutSelected) => onTryoutSelected();
    public void ShowDailyChallengeStartScreen(Action onClickedStartButton) => onClickedStartButton();
    /// <summary>The powerup screen; during the tutorial (step 13) its step shows first and the race waits for the tutorial.</summary>
    public void ShowPowerups(Action onPowerupSelected)
    {
        if (Tutorial.Step != 13)
        {
            onPowerupSelected();
            return;
        }
        Tutorial.ShowStep("step_14", 14);
        StartRoutine(WhenNoTutorialStepShows(onPowerupSelected));
    }

    private static IEnumerator WhenNoTutorialStepShows(Action next)
    {
        yield return null;
        while (Tutorial.IsShowingAnyStep) yield return null;
        next();
    }

    public void ShowPause() => pausePanel?.SetActive(true);

    public void ShowGameOver(GameOverReason reason) => gameOverPanel?.SetActive(true);

    public void ShowGameResults(bool reachedNewHighscore, bool isPlayerDead, bool levelEditorUnlocked)
    {
        resultsPanel?.SetActive(true);
        if (ResultsCoinReward.ResultsGrantTheGold() && LevelManager.Instance is { } race && GameController.DataSheet != null)
            ResultsCoinReward.ShowCoinRewardScreen(race.LastScoreCollection, Game.Data.Levels.LevelModel.SelectedLevel.value.starsEarned, null);
        if (Tutorial.ShouldPlay && Tutorial.Step <= 5) Tutorial.ShowStep("step_6", 6);
        if (resultsText != null && LevelManager.Instance is { } manager)
            resultsText.Value = "Finished in " + manager.PlayerFinishTime.ToString("0.00", CultureInfo.InvariantCulture) + " s";
    }

    public void ShowLevelEditor() { }
    public void ShowTestComplete() { }
    public void UpdateBoostVisuals() { }
    public void ShowRotateButtons() { }
    public void UpdateGhostTargets() { }
    public void ReloadFinishProgressView() { }
    public void OnAirTimeChanged(float seconds) { }

    /// <summary>The coin score changed; a banked combo comes with its own effect.</summary>
    public void OnGoldEarned(long totalGoldAmount, bool isFromCombo) { }

    /// <summary>One step of the coin event's progress bar (a doubled one with the coin doubler).</summary>
    public void OnCoinEventStep(bool doubled) { }

    public void OnObstacleDestroyed(string bonusText, int multiplier) { }

    public void OnPlayerStunt(string stuntText, int multiplier)
    {
        if (this.stuntText == null) return;
        this.stuntText.Value = stuntText == "stunt_front360" ? "Front flip!" : "Back flip!";
        this.stuntText.Object.SetActive(true);
        stuntShownUntil = Time.UnscaledTime + 1.2f;
    }

    // The race's events the HUD shows; the full HUD fills these in.
    public void Reset(long score) { }
    public void OnCheckpointReached() { }
    public void OnCheckpointReached(float timeDifference) { }
    public void SetCoinDoublerActive(bool enabled) { }
}
