using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Identifiers;
using Game.Core.Resources;
using Game.Progression.CoinEvent;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race;

// The HUD's reactions to the race: bonus read-outs, the checkpoint banner, the coin doubler's icons, the
// ready/go and last-seconds countdowns, the coin event and the better-ride prompt.
public sealed partial class GameHUDViewController
{
    public const float SHOW_AIRTIME_AFTER_SECONDS = 1.0f;
    /// <summary>How long a bonus read-out stays after the last bonus: the score manager's combo time.</summary>
    public const float ComboSeconds = 2f;
    public const float CheckpointBannerSeconds = 1.2f;

    public enum PlayState
    {
        None = 0,
        In = 1,
        Bounce = 2,
        Out = 3,
    }

    /// <summary>The effect players of one animated read-out and where it stands.</summary>
    public sealed class ScoreEffectContainer
    {
        public List<QPEffectsGroupPlayer?> inEffects = new();
        public List<QPEffectsGroupPlayer?> bounceEffects = new();
        public List<QPEffectsGroupPlayer?> outEffects = new();
        [NotCopied] public PlayState playState;
        [NotCopied] public int outEffectsRemaining = -1;
        [NotCopied] internal Action? onOutFinished;
        /// <summary>Seconds waited of the out delay; negative while no delay runs.</summary>
        [NotCopied] internal float outDelayWaited = -1f;
        /// <summary>The frame the out delay started on: it counts from the next frame.</summary>
        [NotCopied] internal int outDelayFrame;
    }

    /// <summary>A prompt that points the player to a better ride.</summary>
    public sealed class BetterUIContainer
    {
        public List<QPEffectsGroupPlayer?> panelInEffects = new();
        public List<QPEffectsGroupPlayer?> panelOutEffects = new();
        public Image? rideImage;
    }

    public ScoreEffectContainer obstacleBonusEffects = new(), airtimeBonusEffects = new(), goldEffects = new();
    public List<BetterUIContainer> betterUIContainers = new();
    public Text? textObstacleBonus, textObstacleBonusMultiplier, textAirTimeAmount, textAirScoreAmount;
    public QPEffectsGroupPlayer? delayedScoreParticleEffect;
    public Image? imageIconGoldObstacles, imageIconGoldTopLeft;
    public Sprite? iconGoldMediumNormal, iconGoldMediumDoubled, iconScore;

    public QPEffectsGroupPlayer? countdownReadyInEffect, countdownReadyOutEffect, countdownGOInEffect, countdownGOOutEffect;
    public List<QPEffectsGroupPlayer?> lastSecondsCountdownEffects = new();
    public QPEffectsGroupPlayer? checkpointInEffect, checkpointOutEffect;

    public Text? event_status_Text, event_target_Text, time_left_Text;
    public SceneObject? event_checksign, event_paused_menu, eventPrizeDiamond;
    public List<SceneObject?> goldenVehiclePrizes = new();
    public Slider? slider2;
    [NotCopied] public float totalTime;
    [NotCopied] public Ingame_event newIngame_event = new();
    [NotCopied] public EventTime newEventTime = new();

    [NotCopied] public int currentBetterIndex = -1;
    [NotCopied] public bool didClickBetterUI;
    /// <summary>The prompt has been offered in this race (it comes once per race scene).</summary>
    [NotCopied] public bool didOfferBetterUI;
    [NotCopied] private Routine? betterUIHideRoutine;

    /// <summary>How long the better-ride prompt stays up unless the player takes it or a screen comes over the race.</summary>
    public const float BetterUIShowSeconds = 6f;

    public const int BetterUIRecommendedRide = 0, BetterUICurrentRide = 1;
    [NotCopied] private int lastEventCoins = -1, lastEventSeconds = -1;
    [NotCopied] private bool lastEventRed;

    public static readonly Color EventTimeWhite = Color.White;
    public static readonly Color EventTimeRed = new(1f, 0.25f, 0.2f, 1f);

    // ---- effect containers -----------------------------------------------------------------------------

    /// <summary>
    /// Plays a read-out in (or bounces it when it is up) and starts its out delay over: after <see cref="ComboSeconds"/>
    /// with no new bonus the read-out plays out. The delay is state of the container, ticked by the HUD's frame, so
    /// that a bonus (a coin, an obstacle) starts no routine.
    /// </summary>
    public void PlayEffectsForContainer(ScoreEffectContainer container)
    {
        if (container.playState is PlayState.In or PlayState.Bounce or PlayState.Out)
        {
            container.playState = PlayState.Bounce;
            foreach (var effect in container.bounceEffects) Restart(effect);
        }
        else
        {
            container.playState = PlayState.In;
            foreach (var effect in container.inEffects) Restart(effect);
        }
        container.outDelayWaited = Object.ActiveInHierarchy ? 0f : -1f;
        container.outDelayFrame = Time.FrameCount;
    }

    private static void Restart(QPEffectsGroupPlayer? effect)
    {
        if (effect == null) return;
        effect.ResetToStart();
        effect.Play(true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TickOutDelays()
    {
        TickOutDelay(obstacleBonusEffects);
        TickOutDelay(airtimeBonusEffects);
        TickOutDelay(goldEffects);
    }

    private void DropOutDelays()
    {
        obstacleBonusEffects.outDelayWaited = -1f;
        airtimeBonusEffects.outDelayWaited = -1f;
        goldEffects.outDelayWaited = -1f;
    }

    private void TickOutDelay(ScoreEffectContainer container)
    {
        if (container.outDelayWaited < 0f || container.outDelayFrame == Time.FrameCount) return;
        container.outDelayWaited += Time.DeltaTime;
        if (container.outDelayWaited < ComboSeconds) return;
        container.outDelayWaited = -1f;
        PlayOut(container);
    }

    private void PlayOut(ScoreEffectContainer container)
    {
        container.playState = PlayState.Out;
        container.outEffectsRemaining = 0;
        foreach (var effect in container.outEffects) if (effect != null) container.outEffectsRemaining++;
        if (container.outEffectsRemaining == 0)
        {
            container.playState = PlayState.None;
            return;
        }
        var finished = OutFinished(container);
        foreach (var effect in container.outEffects)
        {
            if (effect == null) continue;
            effect.RemoveOnFinishedEvent(finished);
            effect.ResetToStart();
            effect.Play(true);
            effect.AddOnFinishedEvent(finished);
        }
    }

    /// <summary>The container's callback for its out effects' finish, made once.</summary>
    private static Action OutFinished(ScoreEffectContainer container) => container.onOutFinished ?? MakeOutFinished(container);

    // Apart, so that the closure over the container is made only when the callback is.
    private static Action MakeOutFinished(ScoreEffectContainer container) => container.onOutFinished = () => OnOutEffectFinished(container);

    private static void OnOutEffectFinished(ScoreEffectContainer container)
    {
        if (container.outEffectsRemaining <= 0) return;
        container.outEffectsRemaining--;
        if (container.outEffectsRemaining == 0 && container.playState == PlayState.Out) container.playState = PlayState.None;
    }

    public static void ResetToStart(ScoreEffectContainer container)
    {
        container.playState = PlayState.None;
        foreach (var effect in container.inEffects) effect?.ResetToStart();
    }

    private void ResetFeedbackEffects()
    {
        ResetToStart(airtimeBonusEffects);
        ResetToStart(obstacleBonusEffects);
        ResetToStart(goldEffects);
        checkpointInEffect?.ResetToStart();
    }

    // ---- bonus read-outs ---------------------------------------------------------------------------------

    /// <summary>The text keys of the flips' banners.</summary>
    public const string FrontFlipStunt = "stunt_front360", BackFlipStunt = "stunt_back360";

    public void OnPlayerStunt(string stuntText, int multiplier)
    {
        if (!Enabled) return;
        ShowObstacleBonus(StuntName(stuntText), multiplier);
    }

    // The stunts' banner names in capitals, by their translation: made once each (the flips' as the HUD starts).
    [NotCopied] private Dictionary<string, string>? stuntNames;

    private string StuntName(string stuntText)
    {
        var translated = QPLocalization.GetTranslation(stuntText);
        stuntNames ??= new Dictionary<string, string>();
        if (!stuntNames.TryGetValue(translated, out var name)) stuntNames[translated] = name = translated.ToUpperInvariant();
        return name;
    }

    private void PrepareStuntNames()
    {
        StuntName(FrontFlipStunt);
        StuntName(BackFlipStunt);
    }

    public void OnObstacleDestroyed(string obstacleName, int multiplier)
    {
        if (!Enabled) return;
        ShowObstacleBonus(QPLocalization.GetTranslation(obstacleName), multiplier);
    }

    private void ShowObstacleBonus(string text, int multiplier)
    {
        if (textObstacleBonus != null) textObstacleBonus.Value = text;
        if (textObstacleBonusMultiplier != null) Numbers.Write(textObstacleBonusMultiplier, multiplier, "×");
        PlayEffectsForContainer(obstacleBonusEffects);
    }

    public void OnAirTimeChanged(float seconds)
    {
        if (seconds < SHOW_AIRTIME_AFTER_SECONDS) return;
        int whole = (int)seconds;
        if (textAirTimeAmount != null) Numbers.Write(textAirTimeAmount, whole, suffix: "s");
        if (Mode == GameMode.DailyScoreChallenge && textAirScoreAmount != null)
            Numbers.Write(textAirScoreAmount, whole * Setting(Data.Settings.DataSettingIdentifier.ScorePerAirtimeSecond, 0));
        PlayEffectsForContainer(airtimeBonusEffects);
    }

    public void OnGoldEarned(long goldTotal, bool fromCombo)
    {
        CheckCoinEventPrize();
        if (!Enabled) return;
        if (textGoldAmount != null) Numbers.Write(textGoldAmount, goldTotal);
        PlayEffectsForContainer(goldEffects);
        if (fromCombo) Restart(delayedScoreParticleEffect);
    }

    public void SetCoinDoublerActive(bool active)
    {
        var sprite = active ? iconGoldMediumDoubled : iconGoldMediumNormal;
        if (imageIconGoldTopLeft != null)
        {
            imageIconGoldTopLeft.Sprite = sprite;
            imageIconGoldTopLeft.SetNativeSize();
        }
        if (imageIconGoldObstacles != null && Mode != GameMode.DailyScoreChallenge)
        {
            imageIconGoldObstacles.Sprite = sprite;
            imageIconGoldObstacles.SetNativeSize();
        }
    }

    // ---- checkpoint banner -------------------------------------------------------------------------------

    public void OnCheckpointReached()
    {
        imageGameTimeComparison?.Object.SetActive(false);
        PlayCheckpointBanner();
    }

    /// <summary>The banner with the time against the leading ghost (negative: ahead of it).</summary>
    public void OnCheckpointReached(float timeDifference)
    {
        if (imageGameTimeComparison != null)
        {
            imageGameTimeComparison.Object.SetActive(true);
            imageGameTimeComparison.SetToTime(timeDifference);
        }
        PlayCheckpointBanner();
    }

    private void PlayCheckpointBanner()
    {
        checkpointBanner ??= new CheckpointBanner(this);
        checkpointBanner.Stop();
        // A hidden HUD starts no banner (a routine of an inactive object is refused with a warning).
        activeCheckpointReachedRoutine = Object.ActiveInHierarchy ? checkpointBanner.Start() : null;
    }

    private CheckpointBanner? checkpointBanner;
    private static readonly WaitForSecondsRealtime CheckpointBannerWait = new(CheckpointBannerSeconds);

    /// <summary>The banner in, <see cref="CheckpointBannerSeconds"/> of real time, the banner out.</summary>
    private sealed class CheckpointBanner(GameHUDViewController hud) : RoutineBody(hud)
    {
        public override bool MoveNext()
        {
            if (Step++ == 0)
            {
                hud.checkpointOutEffect?.ForceStopManual();
                Restart(hud.checkpointInEffect);
                Current = CheckpointBannerWait;
                return true;
            }
            Current = null;
            hud.checkpointInEffect?.ForceStopManual();
            hud.checkpointOutEffect?.Play(true);
            hud.activeCheckpointReachedRoutine = null;
            return false;
        }
    }

    // ---- countdowns --------------------------------------------------------------------------------------

    /// <summary>Arms the ready/go countdown; it starts on the first frame the navigation is still, and GO runs the callback.</summary>
    public void PlayStartCountdown(Action callback)
    {
        onStartCountdownFinished = callback;
        shouldPlayStartCountDown = true;
    }

    public void PlayStartCountdownInternal()
    {
        StopRoutine(startCountdownRoutine);
        startCountdownRoutine = StartRoutine(StartCountdownRoutine());
    }

    /// <summary>Stops a running countdown and resets its effects; the callback stays for the next run.</summary>
    public void InterruptStartCountdown()
    {
        if (startCountdownRoutine != null)
        {
            StopRoutine(startCountdownRoutine);
            startCountdownRoutine = null;
        }
        ResetCountdownEffects();
    }

    private void ResetCountdownEffects()
    {
        countdownReadyOutEffect?.ForceStopManual();
        countdownGOOutEffect?.ForceStopManual();
        countdownReadyInEffect?.ResetToStart();
        countdownGOInEffect?.ResetToStart();
    }

    private IEnumerator StartCountdownRoutine()
    {
        ResetCountdownEffects();
        yield return new WaitForSecondsRealtime(0.4f);
        countdownReadyInEffect?.Play(true);
        yield return new WaitForSecondsRealtime(1.2f);
        countdownReadyOutEffect?.Play(true);
        yield return new WaitForSecondsRealtime(0.4f);
        countdownGOInEffect?.Play(true);
        var callback = onStartCountdownFinished;
        onStartCountdownFinished = null;
        callback?.Invoke();
        UpdateBoostVisuals();
        OfferBetterRide();
        yield return new WaitForSecondsRealtime(0.8f);
        countdownGOOutEffect?.Play(true);
        startCountdownRoutine = null;
    }

    public void PlayLastSecondsCountdown()
    {
        foreach (var effect in lastSecondsCountdownEffects) effect?.ResetToStart();
        foreach (var effect in lastSecondsCountdownEffects) effect?.Play(true);
    }

    // ---- coin event ------------------------------------------------------------------------------------

    private int EventCoins => GameController.PlayerData.Event_coin_status;

    private void SetInitialCoinEventVisuals()
    {
        eventPrizeDiamond?.SetActive(false);
        foreach (var prize in goldenVehiclePrizes) prize?.SetActive(false);
        newEventTime.GetNewEventTime();
        if (event_target_Text != null) event_target_Text.Value = CoinEventTexts.Goal(newIngame_event.EventTarget);
        PrepareStatusLines(newIngame_event.EventTarget);
        WriteEventStatus();
        eventPrizeDiamond?.SetActive(true);
        event_checksign?.SetActive(false);
        event_paused_menu?.SetActive(false);
    }

    private void WriteEventStatus()
    {
        int coins = EventCoins;
        if (coins == lastEventCoins || event_status_Text == null) return;
        lastEventCoins = coins;
        event_status_Text.Value = StatusLine(coins, newIngame_event.EventTarget);
    }

    /// <summary>The coin event's status line of every count up to the target, kept by the world and made while the race loads.</summary>
    private sealed class StatusLines
    {
        public const int Most = 2000;
        public string? format;
        public int target = -1;
        public string[] lines = Array.Empty<string>();
    }

    private void PrepareStatusLines(int target)
    {
        var cache = Object.World.Service<StatusLines>();
        var format = QPLocalization.GetTranslation(CoinEventTexts.StatusKey);
        if (cache.target != target || cache.format != format)
        {
            cache.format = format;
            cache.target = target;
            cache.lines = new string[Math.Clamp(target + 1, 0, StatusLines.Most)];
            for (int i = 0; i < cache.lines.Length; i++) cache.lines[i] = CoinEventTexts.Status(i, target);
        }
        // The last line has the most digits.
        if (cache.lines.Length > 0) event_status_Text?.Reserve(cache.lines[^1]);
    }

    /// <summary>"12 / 250 COINS": the prepared line, else one made now (another language, a count past the target).</summary>
    private string StatusLine(int coins, int target)
    {
        var cache = Object.World.Service<StatusLines>();
        if (cache.target == target && coins >= 0 && coins < cache.lines.Length && cache.format == QPLocalization.GetTranslation(CoinEventTexts.StatusKey))
            return cache.lines[coins];
        return CoinEventTexts.Status(coins, target);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateCoinEvent()
    {
        totalTime = newEventTime.TotalTime();
        var save = GameController.PlayerData;
        if (totalTime > 1f && save.PrizeWon == 0)
        {
            WriteEventTimeLeft(totalTime);
            WriteEventStatus();
            if (slider2 != null && slider2.Value != save.Event_slider_progress) slider2.Value = save.Event_slider_progress;
            return;
        }
        save.PrizeWon = 1;
        // Written off the frame, with the new period's start that follows: a fresh save reaches this in the race's first frame.
        GameController.QueueLocalPlayerDataSave();
        if (slider2 != null) slider2.Value = 0f;
        lastEventCoins = -1;
        if (event_status_Text != null) event_status_Text.Value = StatusLine(0, newIngame_event.EventTarget);
        newEventTime.GetNewEventTime();
    }

    /// <summary>Whether the event clock shows red: it blinks below 10 s, red in the first 0.2 s of every 0.4 s.</summary>
    public static bool IsEventTimeRed(float t)
    {
        if (t >= 10f) return false;
        for (int k = 0; k <= 24; k++)
        {
            float high = 10f - 0.4f * k, low = high - 0.2f;
            if (t > low && t < high) return true;
        }
        return false;
    }

    /// <summary>hh:mm:ss of the seconds left.</summary>
    public static string EventTimeLeftText(float t) => string.Create(8, t, static (span, value) => WriteEventTimeLeft(span, value));

    /// <summary>Writes the text of <see cref="EventTimeLeftText"/> into the first 8 characters of <paramref name="span"/>.</summary>
    private static void WriteEventTimeLeft(Span<char> span, float value)
    {
        int h = (int)MathF.Floor(value / 3600f) % 60, m = (int)MathF.Floor(value / 60f) % 60, s = (int)MathF.Floor(value % 60f);
        Two(span, 0, h);
        span[2] = ':';
        Two(span, 3, m);
        span[5] = ':';
        Two(span, 6, s);
    }

    private static void Two(Span<char> span, int at, int value)
    {
        value = Math.Clamp(value, 0, 99);
        span[at] = (char)('0' + value / 10);
        span[at + 1] = (char)('0' + value % 10);
    }

    private void WriteEventTimeLeft(float t)
    {
        if (time_left_Text == null) return;
        int whole = (int)MathF.Floor(t);
        if (whole != lastEventSeconds)
        {
            lastEventSeconds = whole;
            // From a span: a new second makes no string.
            Span<char> text = stackalloc char[8];
            WriteEventTimeLeft(text, t);
            time_left_Text.SetValue(text);
        }
        bool red = IsEventTimeRed(t);
        if (red == lastEventRed && time_left_Text.Color == (red ? EventTimeRed : EventTimeWhite)) return;
        lastEventRed = red;
        time_left_Text.Color = red ? EventTimeRed : EventTimeWhite;
    }

    /// <summary>At the coin target: the prize is granted, the event starts over and the race waits on the prize panel.</summary>
    private void CheckCoinEventPrize()
    {
        WriteEventStatus();
        int coins = EventCoins;
        if (coins < newIngame_event.EventTarget && coins < newIngame_event.EventTarget2) return;
        location = "coin event";
        RewardManager.Reward(RewardSource.EventCoinCollect, location, "ad_watchToEarn_Selection", "");
        var save = GameController.PlayerData;
        save.Event_coin_status = 0;
        save.Event_slider_progress = 0f;
        save.PrizeWon = 1;
        newEventTime.GetNewEventTime();
        GameController.SaveLocalPlayerData();
        GameController.PauseGame();
        LevelManager.Instance?.scoreManager?.StopTimer();
        event_paused_menu?.SetActive(true);
        if (event_target_Text != null) event_target_Text.Value = CoinEventTexts.Goal(newIngame_event.EventTarget);
        lastEventCoins = -1;
        WriteEventStatus();
        eventPrizeDiamond?.SetActive(true);
        foreach (var prize in goldenVehiclePrizes) prize?.SetActive(false);
    }

    /// <summary>Whether the race waits on the coin event's prize panel.</summary>
    public bool IsHoldingOnPrizePanel => event_paused_menu is { ActiveSelf: true };

    /// <summary>
    /// The prize panel's play button: the race goes on, its clock with it; a race stopped by the pause screen
    /// meanwhile starts again as the pause screen's continue starts it.
    /// </summary>
    public void Event_pause_menu_play_button()
    {
        if (LevelManager.Instance is { GameState: GameState.Paused } stopped) stopped.ResumeGame();
        else
        {
            GameController.ResumeGame();
            if (LevelManager.Instance is { GameState: GameState.Playing, scoreManager: { } score }) score.StartTimer();
        }
        ClosePrizePanel();
    }

    /// <summary>Hides the prize panel (its prize is paid already) and shows the event's count again.</summary>
    public void ClosePrizePanel()
    {
        event_paused_menu?.SetActive(false);
        lastEventCoins = -1;
        WriteEventStatus();
        event_checksign?.SetActive(false);
    }

    // ---- better-ride prompt ----------------------------------------------------------------------------

    /// <summary>
    /// A campaign race started again after a failure, on a ride short of the level's recommended stats: the prompt
    /// points to the level's recommended ride when that is another one, else to upgrading the ride raced.
    /// </summary>
    private void OfferBetterRide()
    {
        if (didOfferBetterUI || Mode != GameMode.Normal || IsObserving || Progression.Tutorials.Tutorial.ShouldPlay) return;
        if (LevelManager.Instance is not { } manager || manager.RetriesFromStart + manager.RetriesFromCheckpoint == 0) return;
        if (!Data.Manager.DataManager.IsCreated || GameController.DataSheet is not { } sheet) return;
        var save = GameController.PlayerData;
        if (!string.IsNullOrEmpty(save.TryOuts.CurrentTryingOutIdentifier)) return;
        var level = Data.Levels.LevelModel.SelectedLevel.value;
        var ride = save.RideSkinSelections.GetSelectedIdentifier();
        if (sheet.Rides.CheckRecommendedStats(ride, level.levelID)) return;
        didOfferBetterUI = true;
        bool otherRide = level.recommendedRide is { } recommended && recommended.identifier != ride;
        ShowBetterUI(otherRide ? BetterUIRecommendedRide : BetterUICurrentRide);
    }

    public void ShowBetterUI(int index)
    {
        if (currentBetterIndex != -1 || index < 0 || index >= betterUIContainers.Count) return;
        currentBetterIndex = index;
        var container = betterUIContainers[index];
        if (container.rideImage != null && Data.Manager.DataManager.IsCreated)
        {
            string ride = index == BetterUIRecommendedRide
                ? Data.Levels.LevelModel.SelectedLevel.value.recommendedRide?.identifier ?? ""
                : GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier();
            if (ride.Length > 0 && KZResources.Load<Sprite>(ResourceType.IP_SPECIFIC, "GUI/Rides/Large/" + ride) is { } sprite) container.rideImage.Sprite = sprite;
        }
        foreach (var effect in container.panelInEffects) effect?.Play(true);
        StopRoutine(betterUIHideRoutine);
        betterUIHideRoutine = StartRoutine(HideBetterUIAfter(BetterUIShowSeconds));
    }

    private IEnumerator HideBetterUIAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        betterUIHideRoutine = null;
        if (!didClickBetterUI) HideBetterUI();
    }

    public void HideBetterUI()
    {
        StopRoutine(betterUIHideRoutine);
        betterUIHideRoutine = null;
        if (currentBetterIndex < 0 || currentBetterIndex >= betterUIContainers.Count) return;
        foreach (var effect in betterUIContainers[currentBetterIndex].panelOutEffects) effect?.Play(true);
        currentBetterIndex = -1;
    }

    public void OnBetterRideUIPress()
    {
        if (currentBetterIndex == -1 || didClickBetterUI || LevelManager.Instance is not { } manager) return;
        didClickBetterUI = true;
        GameController.PauseGame();
        manager.StopGame(GameState.Paused);
        var save = GameController.PlayerData;
        if (Mode == GameMode.Normal)
        {
            save.navigateToToken = NavigateToType.Worldmap;
            save.navigateToTokenTwo = NavigateToType.Select_Ride;
        }
        else save.navigateToToken = NavigateToType.Select_Ride;
        GameController.Instance?.LoadMainMenuScene(false, true, false);
    }
}
