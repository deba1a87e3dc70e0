/*
 * Keeps the in-race display in step with the race and moves between the screens around it.
 * OnSceneStart registers the HUD with LevelManager, sets first values and prepares effects and
 * results. From then on OnFrame reads LevelManager and rewrites a number when it differs from the
 * last value shown, which the "last" and "shown" fields hold. Control input goes the other way, as
 * flags set on InputController. The Show methods push screens on the navigation controller, and
 * those of the start chain hand on a callback that must run for the chain to continue. The boost
 * cooldown is a routine whose field also serves as the lock against a second boost.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Debugging;
using Game.Core.Singletons;
using Game.Data.Upgrades;
using Game.Progression;
using Game.Progression.CoinEvent;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;
using System.Runtime.CompilerServices;

namespace Game.Screens.Race;

/// <summary>
/// The screen over a running race and the root of the in-race navigation controller: the race clock, the
/// distance or score, the gold, the boost button with its cooldown, the ghost markers and the finish-progress
/// bar. The race controller drives it; it pushes the start-chain, pause, game-over and results screens when
/// asked and calls back, never starting or ending a race by itself.
/// </summary>
public sealed partial class GameHUDViewController : QPViewController
{
    // Screens it pushes.
    public PausedViewController? pauseViewController;
    public GameOverNoLivesViewController? gameOverViewController;
    public QPViewController? resultsNormalViewController, resultsOtherViewController;
    public QPViewController? ingameDailyChallengeViewController, finishedSequenceViewController;
    public QPViewController? levelEditorViewController, testCompleteViewController;
    public QPViewController? lineupViewController, powerupViewController, powerupDailyChallengeViewController;
    public QPViewController? rewatchDailyChallengeViewcontroller;

    // Race read-outs.
    public ImageNumberTimer? imageGameTime, imageGameTimeComparison;
    public Text? textGameScore, textGoldAmount;
    /// <summary>The running combo's score, shown while a combo builds ("+120"), empty between combos.</summary>
    public Text? textDelayedScore;
    /// <summary>The HUD's single-product offer popup (the one the powerup slots open); the back key closes it.</summary>
    public Game.Progression.Store.IAPStoreView? iapStoreView;
    /// <summary>
    /// The delayed score last written. Starting at -1, which differs from a running score of 0,
    /// makes the first frame write the text and so clear whatever it held.
    /// </summary>
    [NotCopied] private long shownDelayedScore = -1;
    public SceneObject? scoreIcon, airTimeScorePanel;
    public SceneObject? rotateLeftButton, rotateRightButton;
    public FinishProgressView? finishProgressView;
    public List<GhostIndicator> ghostIndicators = new();
    public Text? timeBonusText, winBonusText;

    // Boost.
    public SceneObject? boostButton;
    public Button? useBoostCollider;
    public Image? boostCooldownImage;
    /// <summary>
    /// Both ends are in seconds, because the value mapped from this range is counted down by
    /// Time.DeltaTime in the cooldown routine.
    /// </summary>
    public Vector2 boostCooldownStatRange = new(6f, 3f);

    /// <summary>
    /// Also part of the countdown's state: IsCountingDown needs this to be non-null as well as an
    /// unfinished routine, so clearing it ends the countdown for callers even while the routine
    /// still plays.
    /// </summary>
    [NotCopied] public Action? onStartCountdownFinished;
    /// <summary>
    /// A non-null boostCooldownRoutine means the boost is locked, so whatever ends or stops that
    /// routine must also set the field to null.
    /// </summary>
    [NotCopied] public Routine? startCountdownRoutine, boostCooldownRoutine, activeCheckpointReachedRoutine;
    /// <summary>
    /// Whole metres last written by WriteDistance. With -1 as the start, a distance of 0 still
    /// counts as a change and is drawn.
    /// </summary>
    [NotCopied] public int lastFurthestDistanceRounded = -1;
    [NotCopied] public long cachedGoldAmount = -1;
    [NotCopied] public float lastTimeInSeconds = -1f;
    /// <summary>
    /// The first flag is a request that OnFrame takes up once no screen transition runs. The second
    /// holds back the frame's read-outs from ViewWillDisappear until the next ViewWillAppear.
    /// </summary>
    [NotCopied] public bool shouldPlayStartCountDown, willDisappear;
    [NotCopied] public string location = "";
    [NotCopied] public long lastTrialScore = -1;

    /// <summary>
    /// Without a GameController the mode reads as Normal, so callers need no null test of their
    /// own.
    /// </summary>
    private static GameMode Mode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
    private static bool IsObserving => GameController.Exists && GameController.Instance!.IsObserving;

    /// <summary>True from the start of the ready/go countdown until GO shows.</summary>
    public bool IsCountingDown => startCountdownRoutine is { IsFinished: false } && onStartCountdownFinished != null;

    /// <summary>
    /// Without a LevelManager nothing is set up and no routine is returned. Otherwise the returned
    /// routine carries the results preparation over to a later frame.
    /// </summary>
    protected override IEnumerator? OnSceneStart()
    {
        var manager = LevelManager.Instance;
        if (manager == null) return null;
        manager.gameHUDViewController = this;
        checkpointBanner ??= new CheckpointBanner(this);
        // Claims the boost key for the HUD, since OnFrame reads Space itself. OnDestroyed gives it
        // back.
        if (InputController.Instance is { } input) input.boostKeyHandledByHud = true;
        SetInitialVisuals();
        UpdateBoostVisuals();
        ReserveReadOuts();
        PrepareEffects();
        PrepareStuntNames();
        return PrepareResultsNextFrame();
    }

    // The results screen's first layout (with the glyphs of its large faces) is a loading frame's work of its own,
    // not more on top of the in-race screen's first frame.
    private IEnumerator PrepareResultsNextFrame()
    {
        // Ends this frame's share of the work; PrepareResults runs when the routine is resumed.
        yield return null;
        PrepareResults();
    }

    /// <summary>
    /// Undoes the claim made in OnSceneStart; left set, the flag would go on naming a HUD that no
    /// longer exists.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (InputController.Instance is { } input) input.boostKeyHandledByHud = false;
    }

    // ---- screen hooks ----------------------------------------------------------------------------------

    public override void ViewWillAppear()
    {
        willDisappear = false;
        ResetFeedbackEffects();
    }

    public override void ViewDidAppear()
    {
        // Markers that UpdateGhostTargets switched off have no ghost, so they are passed over here
        // and in ViewWillDisappear.
        foreach (var indicator in ghostIndicators) if (indicator.Object.ActiveSelf) indicator.ShowIndicator();
        KZEvents.SetCurrentScreen("Ingame " + (GameController.Instance?.GetGameModeString() ?? ""));
    }

    public override void ViewWillDisappear()
    {
        // From here OnFrame does no more than tick the out delays, so the clock, the scores and
        // the Space key rest while the screen leaves.
        willDisappear = true;
        foreach (var indicator in ghostIndicators) if (indicator.Object.ActiveSelf) indicator.HideIndicator();
    }

    /// <summary>
    /// Closes one layer for each press, in a fixed order: the currency popup, then the product
    /// offer, then the ride try-out. Each branch returns, so one press cannot close a popup and
    /// also reach the menu.
    /// </summary>
    public override void Back()
    {
        var manager = LevelManager.Instance;
        if (manager == null) return;
        if (IngameViewControllerReferencer.Exists && IngameViewControllerReferencer.InstantBuyCurrencyPopup is { IsShowing: true } currency)
        {
            currency.Hide();
            return;
        }
        if (iapStoreView is { IsShowing: true } offer)
        {
            offer.Hide();
            return;
        }
        if (CloseTryOutPopupOnBack()) return;
        // With no popup open, the back key counts as a menu press just in a level editor test; in
        // a normal race this method leaves it without effect.
        if (manager.IsLevelEditorTesting && InputController.Instance is { } input) input.menuPressedMenu = true;
    }

    // ---- the start chain ---------------------------------------------------------------------------------

    public void ShowLineup(Action callback) => PushStartScreen(lineupViewController, callback);

    /// <summary>The try-out offer of the level's recommended ride; without an offer to make the chain goes on at once.</summary>
    public void ShowTryoutPopup(Action callback) => OfferRecommendedRideTryOut(callback);

    /// <summary>
    /// The same screen serves the start and the results of a daily challenge. The flag is set
    /// before each push because ShowGameResults leaves it at true.
    /// </summary>
    public void ShowDailyChallengeStartScreen(Action callback)
    {
        (ingameDailyChallengeViewController as Daily.IngameDailyChallengeViewController)?.SetIsResultsScreen(false);
        PushStartScreen(ingameDailyChallengeViewController, callback);
    }

    /// <summary>
    /// Daily modes have their own powerup screen, which may take the place of the daily start
    /// screen; the other modes take the common path through PushStartScreen.
    /// </summary>
    public void ShowPowerups(Action callback)
    {
        if (GameController.IsDailyMode(Mode))
        {
            var screen = powerupDailyChallengeViewController;
            if (screen is not IStartChainScreen chain || NavigationController == null)
            {
                // The chain waits on this callback, so a missing screen has to call it or the race
                // would never get past this step.
                callback();
                return;
            }
            chain.OnClosedCallback = callback;
            // If the daily start screen is still on top it is replaced, not covered, so that
            // closing the powerup screen does not lead back to it.
            if (ingameDailyChallengeViewController != null && NavigationController.TopViewController == ingameDailyChallengeViewController)
                NavigationController.PopAndPushViewController(screen, true);
            else NavigationController.PushViewController(screen, true);
            return;
        }
        PushStartScreen(powerupViewController, callback);
    }

    /// <summary>Hands the callback to the screen and pushes it; a screen this scene lacks passes straight on.</summary>
    private void PushStartScreen(QPViewController? screen, Action callback)
    {
        // The type test also fails for null, so one condition covers a missing screen, a screen
        // that cannot report its closing and a missing navigation controller.
        if (screen is not IStartChainScreen chain || NavigationController == null)
        {
            callback();
            return;
        }
        // Set before the push, so that the screen already holds the callback whenever it closes.
        chain.OnClosedCallback = callback;
        NavigationController.PushViewController(screen, true);
    }

    // ---- screens after the start ---------------------------------------------------------------------------

    public void ShowPause()
    {
        HideBetterUI();
        // Escape on the pause screen reaches the race's menu check too: the screen is pushed once.
        if (pauseViewController != null && NavigationController is { } nav && nav.TopViewController != pauseViewController
            && !nav.TransitionQueue.Any(c => c.baseViewController == pauseViewController))
            nav.PushViewController(pauseViewController, true);
        Log.Info("Game is paused now.");
    }

    /// <summary>
    /// Acts on the screens only while the HUD itself is on top, so a second call with the game-over
    /// screen up pushes nothing. DailyChallenge gets no game-over screen, and the ghost markers are
    /// switched off in every case.
    /// </summary>
    public void ShowGameOver(GameOverReason reason)
    {
        if (NavigationController != null && NavigationController.TopViewController == this)
        {
            HideBetterUI();
            if (Mode != GameMode.DailyChallenge && gameOverViewController != null)
            {
                gameOverViewController.gameoverReason = reason;
                NavigationController.PushViewController(gameOverViewController, true);
            }
        }
        foreach (var indicator in ghostIndicators) indicator.Object.SetActive(false);
    }

    /// <summary>
    /// Picks the screen by observing first and by mode second. State is written into a screen
    /// before it is pushed, so that it appears with this race's result and not that of an earlier
    /// one.
    /// </summary>
    public void ShowGameResults(bool reachedNewHighscore, bool isPlayerDead, bool levelEditorUnlocked)
    {
        HideBetterUI();
        var nav = NavigationController;
        if (nav == null) return;
        // An observer gets the rewatch screen whatever the mode, and the highscore and death
        // arguments go unused.
        if (IsObserving)
        {
            if (rewatchDailyChallengeViewcontroller != null) nav.PushViewController(rewatchDailyChallengeViewcontroller, true);
            return;
        }
        switch (Mode)
        {
            case GameMode.Normal:
                if (resultsNormalViewController is IRaceResultsScreen normal)
                {
                    normal.SetHighScoreAchieved(reachedNewHighscore);
                    normal.PlayResultsAnimation = true;
                    normal.SetResultsReasonText(isPlayerDead);
                    normal.ShowLevelEditorText(levelEditorUnlocked);
                }
                // Stands outside the type test on purpose of the flow: a screen that does not
                // implement IRaceResultsScreen is still shown, merely without the values above.
                if (resultsNormalViewController != null) nav.PushViewController(resultsNormalViewController, true);
                break;
            case GameMode.DailyChallenge:
                (ingameDailyChallengeViewController as Daily.IngameDailyChallengeViewController)?.SetIsResultsScreen(true);
                if (ingameDailyChallengeViewController != null) nav.PushViewController(ingameDailyChallengeViewController, true);
                break;
            case GameMode.DailyScoreChallenge:
                (ingameDailyChallengeViewController as Daily.IngameDailyChallengeViewController)?.SetIsResultsScreen(true);
                (finishedSequenceViewController as Daily.SequenceViewController)?.Setup(ingameDailyChallengeViewController, nav);
                if (timeBonusText != null)
                {
                    float limit = DailyTimeLimit();
                    float finish = LevelManager.Instance?.PlayerFinishTime ?? 0f;
                    // The cast drops the fraction, so only full seconds left count: a limit of 120
                    // and a finish at 87.4 leave 32.6 and show "32". Without a LevelManager the
                    // finish is 0 and the full limit shows.
                    timeBonusText.Value = ((int)(limit - finish)).ToString(CultureInfo.InvariantCulture);
                }
                if (winBonusText != null)
                    winBonusText.Value = (reachedNewHighscore ? Setting(Data.Settings.DataSettingIdentifier.WinScoreTrialBonus, 0) : 0).ToString(CultureInfo.InvariantCulture);
                if (finishedSequenceViewController != null) nav.PushViewController(finishedSequenceViewController, true);
                break;
            // Takes the modes not named above, UserCreated among them. It sets the same values as
            // Normal except for the level editor text.
            default:
                if (resultsOtherViewController is IRaceResultsScreen other)
                {
                    other.SetHighScoreAchieved(reachedNewHighscore);
                    other.PlayResultsAnimation = true;
                    other.SetResultsReasonText(isPlayerDead);
                }
                if (resultsOtherViewController != null) nav.PushViewController(resultsOtherViewController, true);
                break;
        }
    }

    public void ShowTestComplete()
    {
        // Needs the HUD on top, so a call while another screen is up, the test-complete screen
        // included, does nothing.
        if (NavigationController == null || NavigationController.TopViewController != this) return;
        HideBetterUI();
        if (testCompleteViewController != null) NavigationController.PushViewController(testCompleteViewController, true);
    }

    public void ShowLevelEditor()
    {
        HideBetterUI();
        if (levelEditorViewController != null) NavigationController?.PushViewController(levelEditorViewController, true);
    }

    /// <summary>True while a screen is up over which a menu press must not pause.</summary>
    public bool IsShowingBlockingView()
    {
        // The popup is asked through its own IsShowing, because the test on the navigation stack
        // below compares with the pushed screens alone.
        if (TryOutPopupIsShowing) return true;
        var top = NavigationController?.LocalTopViewController;
        // The early return on null matters for the comparison below: screen fields may be null
        // too, and a null top would match them and block the menu.
        if (top == null || top == this) return false;
        // The pause screen is not in this list, so a menu press can still get through while it is
        // up; ShowPause therefore guards against pushing it twice. A new screen that must block
        // pausing has to be added here.
        return top == resultsNormalViewController || top == resultsOtherViewController || top == gameOverViewController
            || top == lineupViewController || top == powerupViewController || top == powerupDailyChallengeViewController
            || top == ingameDailyChallengeViewController || top == rewatchDailyChallengeViewcontroller
            || top == levelEditorViewController || top == testCompleteViewController;
    }

    /// <summary>A race reset: the gold read-out, and the boost ready again.</summary>
    public void Reset(long goldAmount)
    {
        if (textGoldAmount != null) textGoldAmount.Value = goldAmount.ToString(CultureInfo.InvariantCulture);
        // A stopped routine never reaches its own last lines, so its work is done here: clear the
        // field, or OnDown_BoostButton would refuse every later boost, and empty the cooldown
        // image.
        if (boostCooldownRoutine != null)
        {
            RoutineUtil.StopRoutineOnCarrier(boostCooldownRoutine);
            boostCooldownRoutine = null;
        }
        if (boostCooldownImage != null)
        {
            boostCooldownImage.FillAmount = 0f;
            boostCooldownImage.Object.SetActive(false);
        }
        // Must follow the reset of the fill, which this call reads to decide whether the button
        // can be pressed.
        UpdateBoostVisuals();
    }

    public void ReloadFinishProgressView() => finishProgressView?.Reload();

    /// <summary>Binds marker i to ghost i; markers without a ghost are hidden.</summary>
    public void UpdateGhostTargets()
    {
        var ghosts = RaceOpponents.Current?.Ghosts;
        // Walks the markers, not the ghosts. With three markers and two ghosts, markers 0 and 1
        // are bound and marker 2 is hidden; ghosts beyond the number of markers get none, and
        // without opponents all markers are hidden.
        for (int i = 0; i < ghostIndicators.Count; i++)
        {
            var indicator = ghostIndicators[i];
            if (ghosts != null && i < ghosts.Count)
            {
                // A marker taking another ghost shows up again for it (name, fade-in).
                if (!ReferenceEquals(indicator.ghost, ghosts[i])) indicator.Object.SetActive(false);
                // The target is set before the object is switched on, so that anything run by the
                // activation already finds the new ghost.
                indicator.SetGhostTarget(ghosts[i]);
                indicator.Object.SetActive(true);
            }
            else
            {
                indicator.SetGhostTarget(null);
                indicator.Object.SetActive(false);
            }
        }
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        // Comes before the early return, so out delays already started run on while the HUD is
        // disappearing.
        TickOutDelays();
        var manager = LevelManager.Instance;
        if (willDisappear || manager == null) return;
        // The countdown waits for the screen transition to end. Clearing the flag makes one
        // request start one countdown, and stopping the old routine keeps two from running
        // together.
        if (NavigationController is { IsInTransition: false } && shouldPlayStartCountDown)
        {
            shouldPlayStartCountDown = false;
            StopRoutine(startCountdownRoutine);
            startCountdownRoutine = StartRoutine(StartCountdownRoutine());
        }
        // Goes through the button's own handler, so the key obeys the same cooldown, game state
        // and tutorial checks.
        if (Engine.Input.Input.GetKeyDown(Engine.Input.Key.Space)) OnDown_BoostButton();
        var mode = Mode;
        if (mode == GameMode.DailyScoreChallenge && textGameScore != null && manager.CurrentTrialScore != lastTrialScore)
        {
            lastTrialScore = manager.CurrentTrialScore;
            Numbers.Write(textGameScore, lastTrialScore);
        }
        // The cache starts at -1 and is 0 after this block, so the zero is written once. Unless
        // the cache is changed again, the frame then leaves the text alone and an amount set by
        // Reset stays.
        if (cachedGoldAmount != 0 && textGoldAmount != null)
        {
            cachedGoldAmount = 0;
            textGoldAmount.Value = "0";
        }
        // Daily modes count down and the others count up: with a limit of 120 and a game time of
        // 45.5, a daily race shows 74.5 and a normal one 45.5.
        float clock = GameController.IsDailyMode(mode) ? DailyTimeLimit() - manager.GameTime : manager.GameTime;
        if (clock != lastTimeInSeconds && imageGameTime != null)
        {
            imageGameTime.SetToTime(clock);
            lastTimeInSeconds = clock;
        }
        WriteDistance(manager, mode);
        WriteDelayedScore(manager, mode);
        UpdateCoinEvent();
    }

    /// <summary>
    /// The daily score mode follows the delayed trial score, the other modes the delayed coin
    /// score. Either is compared with the last value shown, so an unchanged score costs no text
    /// update.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteDelayedScore(LevelManager manager, GameMode mode)
    {
        if (textDelayedScore == null || manager.scoreManager is not { } score) return;
        long running = mode == GameMode.DailyScoreChallenge ? score.DelayedTrialScore : score.DelayedCoinScore;
        if (running == shownDelayedScore) return;
        shownDelayedScore = running;
        if (running > 0) Numbers.Write(textDelayedScore, running, "+");
        else textDelayedScore.Value = "";
    }

    private void WriteDistance(LevelManager manager, GameMode mode)
    {
        if (textGameScore == null) return;
        // The cheat setting outranks the mode: ForcedDisabled writes nothing, ForcedEnabled writes
        // in every mode. Otherwise modes without a distance return untouched, which matters
        // because the daily score mode uses this same text for its trial score.
        var cheat = KelvanZorraConsoleCommands.CHEAT_SHOW_SCORE;
        if (cheat == CheatStatus.ForcedDisabled) return;
        float distance;
        // The forced read-out follows the current distance and can fall when the rider goes back;
        // the normal one uses the furthest distance.
        if (cheat == CheatStatus.ForcedEnabled) distance = manager.PhysicalPlayer?.CurrentDistance ?? 0f;
        else if (mode is GameMode.UserCreated or GameMode.DailyChallenge) distance = manager.FurthestDistance;
        else return;
        // Halves go to the even neighbour, so 12.5 gives 12 and 13.5 gives 14. Comparing whole
        // metres keeps the text from being rebuilt at each small movement.
        int rounded = (int)MathF.Round(distance, MidpointRounding.ToEven);
        if (rounded == lastFurthestDistanceRounded) return;
        lastFurthestDistanceRounded = rounded;
        Numbers.Write(textGameScore, rounded, suffix: " m");
    }

    /// <summary>The daily modes' time limit: the league's timer.</summary>
    internal static float DailyTimeLimit() =>
        DailyChallengeModel.TryGetTimerDuration(DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze, out float limit)
            ? limit
            : Setting(Data.Settings.DataSettingIdentifier.DailyChallengeMaxTimeInSeconds, 120);

    /// <summary>
    /// The fallback is used both when no data sheet is loaded and when the sheet lacks the setting,
    /// since a null result does not equal true.
    /// </summary>
    internal static int Setting(Data.Settings.DataSettingIdentifier id, int fallback) =>
        GameController.DataSheet?.Settings.TryGetInt(id, out var value) == true ? value : fallback;

    // ---- initial visuals, boost and controls ---------------------------------------------------------------

    /// <summary>The number read-outs get the room for their longest value now, so that a longer value in the race grows nothing.</summary>
    private void ReserveReadOuts()
    {
        // Prefixes and suffixes here have to match those used when the values are written, such as
        // " m" in WriteDistance and "+" in WriteDelayedScore, or the reserved room would be too
        // small.
        Numbers.Reserve(textGameScore, suffix: " m");
        Numbers.Reserve(textGoldAmount);
        Numbers.Reserve(textDelayedScore, "+");
        Numbers.Reserve(textObstacleBonusMultiplier, "×");
        Numbers.Reserve(textAirTimeAmount, suffix: "s");
        Numbers.Reserve(textAirScoreAmount);
        if (slider2?.fillRect?.Object.GetComponent<Image>() is { } fill) fill.ReserveLargestMesh();
        if (textObstacleBonus != null && LongestObstacleName() is { Length: > 0 } name) textObstacleBonus.Reserve(name);
        time_left_Text?.Reserve("00:00:00");
    }

    /// <summary>
    /// The feedback effects build their groups now, those under objects still switched off included, so that the
    /// first bonus, bounce, banner or countdown of the race builds nothing.
    /// </summary>
    private void PrepareEffects()
    {
        foreach (var container in new[] { obstacleBonusEffects, airtimeBonusEffects, goldEffects })
        {
            Prepare(container.inEffects);
            Prepare(container.bounceEffects);
            Prepare(container.outEffects);
            // The out effects take the container's finish callback when they first play.
            OutFinished(container);
            foreach (var effect in container.outEffects) effect?.ReserveOnFinishedEvents(1);
        }
        Prepare(lastSecondsCountdownEffects);
        foreach (var effect in new[] { delayedScoreParticleEffect, countdownReadyInEffect, countdownReadyOutEffect, countdownGOInEffect, countdownGOOutEffect, checkpointInEffect, checkpointOutEffect })
            effect?.Init();

        static void Prepare(List<QPEffectsGroupPlayer?> effects)
        {
            foreach (var effect in effects) effect?.Init();
        }
    }

    /// <summary>The results screen the race's mode shows is set up now, so that the finish does not build it.</summary>
    private void PrepareResults()
    {
        // An observed race ends on the rewatch screen, so neither results screen is needed.
        if (IsObserving) return;
        switch (Mode)
        {
            case GameMode.Normal:
                resultsNormalViewController?.PrepareHidden();
                break;
            // Daily races finish on the daily challenge or sequence screen, not on the two
            // prepared here.
            case GameMode.DailyChallenge or GameMode.DailyScoreChallenge:
                break;
            default:
                resultsOtherViewController?.PrepareHidden();
                break;
        }
    }

    /// <summary>The longest shown name of the breakable obstacles.</summary>
    private static string LongestObstacleName()
    {
        // Measures translated names by character count, not drawn width, and keeps the first of
        // equal length. Without a data sheet the result is empty, and ReserveReadOuts then
        // reserves nothing for it.
        string longest = "";
        if (GameController.DataSheet is not { } sheet) return longest;
        foreach (var obstacle in sheet.Destructables.destructables)
        {
            var name = Game.Core.Localization.QPLocalization.GetTranslation(obstacle.identifier);
            if (name.Length > longest.Length) longest = name;
        }
        return longest;
    }

    public void SetInitialVisuals()
    {
        SetInitialCoinEventVisuals();
        var mode = Mode;
        var cheat = KelvanZorraConsoleCommands.CHEAT_SHOW_SCORE;
        // ForcedDisabled wins over the mode; otherwise the distance shows in DailyChallenge, or in
        // any mode when forced on.
        bool distance = cheat != CheatStatus.ForcedDisabled && (mode == GameMode.DailyChallenge || cheat == CheatStatus.ForcedEnabled);
        if (textGameScore != null)
        {
            textGameScore.Object.SetActive(mode == GameMode.DailyScoreChallenge || distance);
            if (distance || mode == GameMode.UserCreated) textGameScore.Value = "0 m";
            else if (mode == GameMode.DailyScoreChallenge) textGameScore.Value = "0";
        }
        scoreIcon?.SetActive(mode == GameMode.DailyScoreChallenge);
        airTimeScorePanel?.SetActive(mode == GameMode.DailyScoreChallenge);
        if (imageIconGoldObstacles != null) imageIconGoldObstacles.Sprite = mode == GameMode.DailyScoreChallenge ? iconScore : iconGoldMediumNormal;
        // Fits OnControlTypeChanged, which keeps the rotate buttons hidden for steps 0 to 3.
        if (Tutorial.Step == 2) ShowRotateButtons(false);
    }

    /// <summary>
    /// Call this after each change of the game state or the cooldown fill, as it reads both just
    /// once. While the tutorial should play it hides the button and leaves the collider as it was.
    /// </summary>
    public void UpdateBoostVisuals()
    {
        boostButton?.SetActive(!Tutorial.ShouldPlay);
        if (Tutorial.ShouldPlay) return;
        if (useBoostCollider == null) return;
        var manager = LevelManager.Instance;
        bool playing = manager != null && manager.GameState == GameState.Playing;
        float fill = boostCooldownImage?.FillAmount ?? 0f;
        // The fill doubles as the cooldown state: exactly 0 means ready, and a missing image
        // counts as 0. Observers skip that test but still need a running race.
        useBoostCollider.Interactable = playing && (IsObserving || fill == 0f);
    }

    /// <summary>The boost button (mouse or Space): one boost, then the cooldown of the ride's boost stat.</summary>
    public void OnDown_BoostButton()
    {
        // The running routine is the lock, so presses during the cooldown are dropped and not
        // queued.
        if (boostCooldownRoutine != null) return;
        if (LevelManager.Instance is not { GameState: GameState.Playing }) return;
        // Space could otherwise boost while the tutorial still keeps the button hidden.
        if (Tutorial.ShouldPlay && boostButton != null && !boostButton.ActiveSelf) return;
        // Runs on the shared carrier and not on this object, so Reset has to stop it through
        // RoutineUtil as well.
        boostCooldownRoutine = RoutineUtil.StartRoutineOnCarrier(BoostCooldownRoutine());
        if (InputController.Instance is { } input) input.menuBoostUsed = true;
    }

    /// <summary>The cooldown's length: the ride's boost level mapped over the stat range.</summary>
    public float BoostCooldownDuration()
    {
        // Level 1 stands in when there is no level manager, player or ride.
        int level = LevelManager.Instance?.PhysicalPlayer?.Ride?.Boost ?? 1;
        return UpgradeModel.MapStat(level, boostCooldownStatRange);
    }

    private IEnumerator BoostCooldownRoutine()
    {
        // Read once, so a change of the boost level affects the next cooldown and not the running
        // one.
        float duration = BoostCooldownDuration();
        boostCooldownImage?.Object.SetActive(true);
        float remaining = duration;
        if (boostCooldownImage != null) boostCooldownImage.FillAmount = 1f;
        UpdateBoostVisuals();
        while (remaining > 0f)
        {
            // The fill is the share still to wait: with 1.5 of 6 seconds left it is 0.25. It is
            // drawn before the frame's time is taken off, so the first pass shows a full image.
            if (boostCooldownImage != null) boostCooldownImage.FillAmount = duration > 0f ? remaining / duration : 0f;
            remaining -= Time.DeltaTime;
            yield return null;
        }
        if (boostCooldownImage != null)
        {
            // The loop's last drawn fill is still above 0, so it is set to exactly 0 here; without
            // that UpdateBoostVisuals would keep the button locked.
            boostCooldownImage.FillAmount = 0f;
            boostCooldownImage.Object.SetActive(false);
        }
        boostCooldownRoutine = null;
        UpdateBoostVisuals();
    }

    public void OnButtonMenuPress(bool down)
    {
        // Press and release both arrive here, so either one interrupts the start countdown.
        if (InputController.Instance is { } input) input.menuPressedMenu = down;
        InterruptStartCountdown();
    }

    /// <summary>
    /// Like the three handlers after it, this passes on a held state: true at the press, false at
    /// the release. A missed release would leave the movement on.
    /// </summary>
    public void OnButtonMoveLeft(bool down) { if (InputController.Instance is { } input) input.menuMoveBackward = down; }
    public void OnButtonMoveRight(bool down) { if (InputController.Instance is { } input) input.menuMoveForward = down; }
    public void OnButtonRotateLeft(bool down) { if (InputController.Instance is { } input) input.menuRotateLeft = down; }
    public void OnButtonRotateRight(bool down) { if (InputController.Instance is { } input) input.menuRotateRight = down; }

    protected override void OnEnabled()
    {
        if (IsObserving || !Data.Manager.DataManager.IsCreated) return;
        var save = GameController.PlayerData;
        // The delegate is kept in a field because OnDisabled must remove the same handler that was
        // added here.
        if (save.controlType != null) save.controlType.onValueChange += onControlTypeChanged ??= OnControlTypeChanged;
        // The event reports changes only, so the present control type is applied by hand; the
        // first argument is ignored by the handler.
        OnControlTypeChanged(save.activeControlType, save.activeControlType);
    }

    protected override void OnDisabled()
    {
        // A HUD taken out of the scene drops its read-outs' out delays, as it stops its routines.
        if (!Object.ActiveInHierarchy) DropOutDelays();
        // The same conditions as in OnEnabled, so that a subscription is removed under the terms
        // on which it was made.
        if (IsObserving || !Data.Manager.DataManager.IsCreated) return;
        var save = GameController.PlayerData;
        if (save.controlType != null && onControlTypeChanged != null) save.controlType.onValueChange -= onControlTypeChanged;
    }

    // Made once, so that subscribing at each enabling makes no delegate.
    private Game.Core.Observables.EventVariable<Data.Player.PlayerData, PlayerControlType>.EventDelegate? onControlTypeChanged;

    /// <summary>
    /// The buttons need the Buttons control type and a tutorial step of -1 or above 3: step 4 shows
    /// them, step 2 hides them.
    /// </summary>
    private void OnControlTypeChanged(PlayerControlType _, PlayerControlType type) =>
        SetRotateButtons(type == PlayerControlType.Buttons && (Tutorial.Step == -1 || Tutorial.Step > 3));

    public void ShowRotateButtons(bool show)
    {
        if (IsObserving) return;
        SetRotateButtons(show);
    }

    private void SetRotateButtons(bool show)
    {
        rotateLeftButton?.SetActive(show);
        rotateRightButton?.SetActive(show);
    }

    /// <summary>After a purchase popup closed: the race resumes once no reward screen shows.</summary>
    public void OnBuyCurrencyPopupClosed()
    {
        // Resuming at once would let the race run behind a reward screen, so in that case the
        // resume is left to a waiting routine.
        if (Progression.Rewards.RewardManager.IsShowingRewards) RoutineUtil.StartRoutineOnCarrier(ResumeWhenNoRewardScreen());
        else LevelManager.Instance?.ResumeGame();
    }

    private static IEnumerator ResumeWhenNoRewardScreen()
    {
        while (Progression.Rewards.RewardManager.IsShowingRewards) yield return null;
        // LevelManager is looked up after the wait, not before, so a race that went away in the
        // meantime is not resumed.
        LevelManager.Instance?.ResumeGame();
    }
}
