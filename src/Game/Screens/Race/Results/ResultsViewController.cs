using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Singletons;
using Game.Core.Utilities;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Core.Localization;
using Game.Progression;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Menu;
using Game.Screens.Menu.Effects;
using Game.Screens.Race.PostResults;
using Game.Sdk;
using Game.Services.Achievements;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Race.Results;

/// <summary>
/// The end-of-race screen of campaign races and (a second instance) of bonus and user-created races: the finish
/// time, the star limits and stars won, the coins, the star gold and the total, the experience on the bar, the
/// finish ranking of a ghost race, and the ways on. What it shows runs as one timed flow on unscaled time; the
/// race's own bookkeeping is done before it opens, and the coin reward is granted when the player moves on.
/// </summary>
public partial class ResultsViewController : QPViewController, IRaceResultsScreen
{
    public const string CoinRewardCallbackParameter = "absolutely no sense";
    public const string LevelCompleteMusic = "music_LevelComplete";
    public const float ExperienceAnimationDuration = 0.5f;

    public Text? textFinished, textGameOver, textHighScore, textGoldAmount, textDiamondAmount, textStarAmount;
    public Text? textFinishTimeValue, textFinishTimeScoreValue, textFailsRewardValue, textGoldRankValue, textGoldCollectedValue;
    public Text? textGoldRewardValue, textDoubleRewardValue, textStuntsRewardValue;
    public Text?[] textStarExperienceRewardValues = new Text?[3];
    public SceneObject? levelEditorUnlocked_Object, scoreDiamondContainer, scoreFailsContainer;
    public SceneObject? menuNormal, menuUserCreated, menuRateUserCreated, menuTutorial;
    public SceneObject? doubleRewardsObject, menuButton, bannerParentObject;
    /// <summary>The badge behind <see cref="textHighScore"/>: shown and hidden with it.</summary>
    public SceneObject? highScoreBadge;
    public Image? imageGoldIcon;
    public Sprite? iconGoldMediumNormal, iconGoldMediumDoubled;
    public ExperienceBar? xpBar;
    public ResultsRankingView? finishRankings;
    public DoubleRewardsView? doubleRewardsView;
    public QPNavigationController? rankingsDisplayNavigationController;
    public List<QPEffectsGroupPlayer?> uclRateInEffects = new(), uclRateOutEffects = new(), uclMenuInEffects = new();
    public ResultsTransitionFlow resultsFlow = new();
    public List<ResultsStarRequirement> starRequirements = new() { new(), new(), new() };

    public bool PlayResultsAnimation { get; set; } = true;
    [NotCopied] public GameMode currentLevelType;
    [NotCopied] public ScoreCollection scoreCollection;
    [NotCopied] public int starsEarned, starsAlreadyEarned;
    [NotCopied] public bool isShowingRankings, skipFlow, didCheckLevelUp, didRateLevel, nextButtonWasClicked;
    [NotCopied] public Routine? flowRoutine;
    private DataReward?[]? starRewards;
    private bool subscribedToDoubling;
    // Made once, so that subscribing at each enabling and closing each ranking make no delegate.
    private Action? onRewardsDoubled, onRankingsClosed;

    private static LevelManager? Race => LevelManager.Instance;
    private static GameMode GameMode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
    private static bool QuickFlow => RemoteSettingsUtil.ShouldUseQuickScreenFlow();
    private static bool HasSave => Data.Manager.DataManager.IsCreated && GameController.DataSheet != null;

    /// <summary>True while the flow runs.</summary>
    public bool IsFlowRunning => flowRoutine != null;

    // ---- set by the HUD before the push -------------------------------------------------------------

    public void SetHighScoreAchieved(bool reachedNewHighscore)
    {
        textHighScore?.Object.SetActive(reachedNewHighscore);
        highScoreBadge?.SetActive(reachedNewHighscore);
    }

    public void SetResultsReasonText(bool death)
    {
        textGameOver?.Object.SetActive(death);
        textFinished?.Object.SetActive(!death);
    }

    public void ShowLevelEditorText(bool activate) => levelEditorUnlocked_Object?.SetActive(activate);

    // ---- values ---------------------------------------------------------------------------------------

    /// <summary>The three star rewards of the mode shown, read on first use.</summary>
    public DataReward?[] StarRewards
    {
        get
        {
            if (starRewards != null) return starRewards;
            var rewards = new DataReward?[3];
            var sheet = GameController.DataSheet;
            string format = DataRewardsModel.GetLevelTypeStringFormat(currentLevelType);
            for (int i = 0; i < 3; i++)
                rewards[i] = sheet?.Rewards.GetById(string.Format(CultureInfo.InvariantCulture, format, (i + 1).ToString(CultureInfo.InvariantCulture)))?.rewardData;
            if (sheet != null) starRewards = rewards;
            return rewards;
        }
    }

    /// <summary>The gold of the stars of this run (also those the level already had), times the coin doubler.</summary>
    public int GetEarnedStarsGoldReward()
    {
        var rewards = StarRewards;
        int gold = 0;
        for (int i = 0; i < Math.Min(starsEarned, rewards.Length); i++) gold += rewards[i]?.goldAmount ?? 0;
        if (Race?.scoreManager is { } score) gold *= score.coinDoublerMultiplier;
        return gold;
    }

    /// <summary>Coins and star gold of this run: what the coin reward and the doubling grant.</summary>
    public int RaceGold => unchecked((int)scoreCollection.gameScore) + GetEarnedStarsGoldReward();

    public void CheckStarAward()
    {
        if (GameMode == GameMode.DailyChallenge || currentLevelType != GameMode.Normal || !HasSave) return;
        var level = LevelModel.SelectedLevel.value;
        starsEarned = level.starsEarned;
        starsAlreadyEarned = GameController.PlayerData.LevelScores.GetById(level.levelID).previousStarsGained;
    }

    public static bool CheckStarAwarded(GameMode mode, float value, long requirement) => DataRewardsModel.CheckStarAwarded(mode, value, requirement);

    public static string ValueToIntString(float value) =>
        ((long)MathF.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    // ---- appearing ------------------------------------------------------------------------------------

    public override void ViewWillAppear()
    {
        if (!PlayResultsAnimation) return;
        if (GameController.Exists) GameController.Instance!.ResetTimeScale();
        if (Race is { } race)
        {
            scoreCollection = race.scoreManager?.CreateScoreCollection() ?? race.LastScoreCollection;
            if (currentLevelType != GameMode) starRewards = null;
            currentLevelType = GameMode;
        }
        else scoreCollection = default;
        menuButton?.SetActive(QuickFlow);
        SetInitialVisualValues();
    }

    public override void ViewDidAppear()
    {
        if (!PlayResultsAnimation) return;
        PlayResultsAnimation = false;
        skipFlow = false;
        didCheckLevelUp = false;
        flowRoutine = flowEntry = StartRoutine(ResultsFlowRoutine(), flowEntry);
        var mode = GameMode;
        if (GameController.IsDailyMode(mode)) StartRoutine(StopTimeScaleAfterDelay());
        if (mode != GameMode.UserCreated)
        {
            bannerParentObject?.SetActive(false);
            VostrelAds.Instance.ShowBanner(CindralImplementationBase.BannerPosition.BOTTOM, CindralImplementationBase.BannerAdSize.SMART_BANNER);
        }
        KZEvents.SetCurrentScreen(ScreenName(GameController.Instance?.GetGameModeString() ?? ""));
    }

    // The flow's last routine entry, taken again by the next flow; the screen's analytics name, made once per mode.
    [NotCopied] private Routine? flowEntry;
    [NotCopied] private string? screenNameMode, screenName;

    private string ScreenName(string mode)
    {
        if (screenName == null || !ReferenceEquals(mode, screenNameMode))
        {
            screenNameMode = mode;
            screenName = "Results " + mode;
        }
        return screenName;
    }

    public override void ViewWillDisappear()
    {
        VostrelAds.Instance.HideBanner();
        RoutineUtil.StartRoutineOnCarrier(HideBannerWithDelay());
    }

    private static IEnumerator HideBannerWithDelay()
    {
        yield return new WaitForSecondsRealtime(2f);
        if (World.HasCurrent) VostrelAds.Instance.HideBanner();
    }

    private static IEnumerator StopTimeScaleAfterDelay()
    {
        yield return new WaitForSecondsRealtime(1f);
        GameController.PauseGame();
    }

    /// <summary>
    /// The hidden screen shows the values before the race once, so that their first uses (the star rewards, the
    /// reward icons) come as the race loads, and its read-outs get the room of their longest values.
    /// </summary>
    protected override void OnPreparingHidden()
    {
        if (currentLevelType != GameMode) starRewards = null;
        currentLevelType = GameMode;
        scoreCollection = default;
        SetInitialVisualValues();
        foreach (var text in new[] { textGoldAmount, textDiamondAmount, textStarAmount, textGoldRankValue, textGoldCollectedValue,
                     textGoldRewardValue, textDoubleRewardValue, textFailsRewardValue, textStuntsRewardValue })
            Numbers.Reserve(text, int.MinValue);
        foreach (var text in textStarExperienceRewardValues) Numbers.Reserve(text, int.MinValue, suffix: ExperienceSuffix);
        Numbers.ReserveRaceTime(textFinishTimeValue);
        Numbers.ReserveRaceTime(textFinishTimeScoreValue);
        foreach (var requirement in starRequirements) Numbers.ReserveRaceTime(requirement.textNormalRequirementValue);
        xpBar?.ReserveReadOuts();
        finishRankings?.ReserveRows();
        flowWait ??= new Pause(this);
        starWait ??= new Pause(this);
        ScreenName(GameController.Instance?.GetGameModeString() ?? "");
        // The parts a showing switches on by the race's outcome and mode are on for the build too.
        foreach (var part in new[] { menuButton, textHighScore?.Object, textGameOver?.Object, textFinished?.Object, levelEditorUnlocked_Object,
                     doubleRewardsObject, scoreDiamondContainer, scoreFailsContainer, menuNormal, menuTutorial })
        {
            if (part == null || part.ActiveSelf) continue;
            part.SetActive(true);
            preparedParts.Add(part);
        }
    }

    protected override void OnPreparedHidden()
    {
        foreach (var part in preparedParts) part.SetActive(false);
        preparedParts.Clear();
    }

    [NotCopied] private readonly List<SceneObject> preparedParts = new();

    private const string ExperienceSuffix = " XP";

    public void SetInitialVisualValues()
    {
        nextButtonWasClicked = false;
        racePaid = false;
        CheckStarAward();
        bool save = HasSave;
        var player = save ? GameController.PlayerData : null;
        var (gold, diamonds) = RewardManager.ShownBalances(player?.Currencies.Gold ?? 0, player?.Currencies.Diamonds ?? 0);
        Write(textGoldAmount, gold);
        Write(textDiamondAmount, diamonds);
        Write(textStarAmount, StarTotalBeforeThisRun());
        if (imageGoldIcon != null && iconGoldMediumNormal != null && iconGoldMediumDoubled != null && Race is { } race)
            imageGoldIcon.Sprite = race.coinDoublerIsActive ? iconGoldMediumDoubled : iconGoldMediumNormal;
        xpBar?.SetInitialValues(player?.Experience.previousExperience ?? 0);

        WriteFinishTime(textFinishTimeValue);
        WriteFinishTime(textFinishTimeScoreValue);

        long total = scoreCollection.gameScore;
        int starGold = 0;
        if (currentLevelType == GameMode.Normal)
        {
            var level = save ? LevelModel.SelectedLevel.value : null;
            var ghostTimes = GhostTimesOfStars();
            for (int i = 0; i < 3 && i < starRequirements.Count; i++)
            {
                if (ghostTimes != null) starRequirements[i].SetGhostRequirement(i < ghostTimes.Count ? ghostTimes[ghostTimes.Count - 1 - i] : null);
                else
                    starRequirements[i].SetRequirementValue(currentLevelType, i switch
                    {
                        0 => level?.maximumSecondsOneStar ?? 0,
                        1 => level?.maximumSecondsTwoStar ?? 0,
                        _ => level?.maximumSecondsThreeStar ?? 0,
                    });
            }
            starGold = GetEarnedStarsGoldReward();
            total += starGold;
        }
        Write(textGoldRankValue, starGold);
        Write(textGoldCollectedValue, scoreCollection.gameScore);
        Write(textGoldRewardValue, total);
        Write(textDoubleRewardValue, total);
        scoreDiamondContainer?.SetActive(currentLevelType == GameMode.Normal);
        scoreFailsContainer?.SetActive(currentLevelType == GameMode.UserCreated);

        var mode = GameMode;
        if (mode == GameMode.Normal)
        {
            var sheet = GameController.DataSheet;
            for (int i = 0; i < textStarExperienceRewardValues.Length; i++)
                if (textStarExperienceRewardValues[i] is { } text)
                    Numbers.Write(text, sheet?.Rewards.GetSingleXPRewardForStar(i + 1, currentLevelType) ?? 0, suffix: ExperienceSuffix);
        }
        else if (mode == GameMode.UserCreated)
        {
            Write(textFailsRewardValue, scoreCollection.retriesDone);
            foreach (var effect in uclRateInEffects) effect?.ResetToStart();
        }
        Write(textStuntsRewardValue, scoreCollection.stuntCount);

        bool earlyTutorial = save && Tutorial.ShouldPlay && Tutorial.Step < 6;
        menuNormal?.SetActive(!earlyTutorial && currentLevelType != GameMode.UserCreated);
        menuTutorial?.SetActive(earlyTutorial);
        menuUserCreated?.SetActive(currentLevelType == GameMode.UserCreated);
        menuRateUserCreated?.SetActive(currentLevelType == GameMode.UserCreated);
        resultsFlow.ResetFlow();
    }

    [NotCopied] private readonly List<float> ghostTimes = new(4);

    /// <summary>
    /// In a race against ghosts, the finish times of the (up to three) fastest ghosts, fastest first: star n is won
    /// by beating the n-th slowest of them. None in a race without ghosts. The times are the ranking's own, so a
    /// star's limit reads as its ghost's row in the finish ranking does.
    /// </summary>
    private List<float>? GhostTimesOfStars()
    {
        if (GhostMultiplayerController.Instance is not { HasGhosts: true } ghosts) return null;
        ghostTimes.Clear();
        var ranking = ghosts.Ranking;
        for (int i = 0; i < ranking.Count; i++)
            if (!ranking[i].IsLocalPlayer) ghostTimes.Add(ranking[i].FinishTime);
        for (int i = 1; i < ghostTimes.Count; i++)
        {
            float time = ghostTimes[i];
            int j = i - 1;
            while (j >= 0 && ghostTimes[j].CompareTo(time) > 0) { ghostTimes[j + 1] = ghostTimes[j]; j--; }
            ghostTimes[j + 1] = time;
        }
        if (ghostTimes.Count > 3) ghostTimes.RemoveRange(3, ghostTimes.Count - 3);
        return ghostTimes;
    }

    /// <summary>The star total without the stars this run added.</summary>
    private int StarTotalBeforeThisRun() => HasSave ? LevelModel.GetTotalStarsEarned() - Math.Max(0, starsEarned - starsAlreadyEarned) : 0;

    private static void Write(Text? text, long value)
    {
        if (text != null) Numbers.Write(text, value);
    }

    /// <summary>The race's finish time; none without a race.</summary>
    private static void WriteFinishTime(Text? text)
    {
        if (text == null) return;
        if (Race is { } race) Numbers.WriteRaceTime(text, race.PlayerFinishTime);
        else text.Value = "";
    }

    // ---- the flow ---------------------------------------------------------------------------------------

    /// <summary>
    /// A pause of the flow of <paramref name="seconds"/> of real time, ended early by a skip: one kept wait per routine
    /// (the flow's and the stars'), started again for each pause, so that a pause makes nothing.
    /// </summary>
    private IEnumerator Wait(float seconds) => (flowWait ??= new Pause(this)).For(seconds);

    private IEnumerator StarWait(float seconds) => (starWait ??= new Pause(this)).For(seconds);

    [NotCopied] private Pause? flowWait, starWait;

    /// <summary>Waits from its first step until the real time has passed or the flow is skipped.</summary>
    private sealed class Pause(ResultsViewController screen) : IEnumerator
    {
        private float seconds, end;
        private bool started;

        public Pause For(float duration)
        {
            seconds = duration;
            started = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                end = Time.UnscaledTime + seconds;
            }
            return !screen.skipFlow && Time.UnscaledTime < end;
        }

        public void Reset() => started = false;
    }

    private static void Play(List<QPEffectsGroupPlayer?> group)
    {
        foreach (var player in group) player?.Play(true);
    }

    private static void Play(List<QPEffectsGroupPlayer?> group, int index)
    {
        if (index < group.Count) group[index]?.Play(true);
    }

    private IEnumerator ResultsFlowRoutine()
    {
        var flow = resultsFlow;
        yield return null;
        doubleRewardsObject?.SetActive(currentLevelType == GameMode.Normal && QuickFlow);

        Play(flow.InFinish);
        yield return Wait(flow.durationInFinish);
        Play(flow.InTime);
        yield return Wait(flow.durationInTime);
        foreach (var player in flow.InFinish) player?.ForceStopManual();
        foreach (var player in flow.InTime) player?.ForceStopManual();
        Play(flow.OutFinish);
        yield return Wait(flow.durationOutFinish);
        Play(flow.OutTime);
        yield return Wait(flow.durationOutTime);
        Play(flow.InBlackOverlay);
        yield return Wait(flow.durationInBlackOverlay);

        if (AudioManager.Instance is { } audio)
        {
            audio.StopMusic();
            audio.PlayMusic(LevelCompleteMusic);
        }

        // The ranking lists the racers of a race against ghosts; a race without them has none to wait for.
        if (finishRankings != null && GhostMultiplayerController.Instance is { HasGhosts: true })
        {
            isShowingRankings = true;
            finishRankings.onRankingsClosedCallback = onRankingsClosed ??= OnRankingsClosed;
            finishRankings.Show();
            while (isShowingRankings) yield return null;
            finishRankings.Hide();
        }

        if (GameMode == GameMode.Normal)
        {
            Play(flow.RequiredScore);
            // The empty stars first; the stars the level already had show as had (this race's own stars pop in over them).
            if (starsAlreadyEarned is >= 0 and <= 3)
                for (int i = 0; i < 3; i++)
                    Play(i < starsAlreadyEarned ? flow.InAlreadyEarnedStars : flow.InEmptyStars, i);
            yield return Wait(flow.durationInEmptyStarsAndScore);
            if (flow.InStarsEarned.Count == 3 && starsEarned > 0)
                for (int i = 0; i < starsEarned && i < 3; i++)
                {
                    Play(flow.InStarsEarned, i);
                    Play(flow.InStarsEarnedTexts, i);
                }
            // Only a star above the level's best before this race is new.
            for (int i = 0; i < flow.StarSheens.Count; i++) flow.StarSheens[i]?.SetActive(i >= starsAlreadyEarned && i < starsEarned);
            yield return Wait(flow.durationInStarsEarned);
            yield return AnimateStarParticlesToTotal();
            if (flow.OutXPStarsEarned.Count == 3)
            {
                for (int i = 0; i < starsEarned && i < 3; i++) Play(flow.OutXPStarsEarned, i);
                yield return Wait(flow.durationOutXpStarsEarned);
            }
        }

        Play(flow.InProgressBar);
        yield return Wait(flow.durationInProgressBar);

        var experience = HasSave ? GameController.PlayerData.Experience : null;
        int starXp = GameController.DataSheet?.Rewards.GetTotalXPRewardForStars(starsEarned, currentLevelType) ?? 0;
        int afterStars = (experience?.previousExperience ?? 0) + starXp;
        xpBar?.AddExperience(starXp, !skipFlow, ExperienceAnimationDuration);
        Play(flow.ScaleTopContainer);
        yield return Wait(flow.durationScaleTopContainer);
        Play(flow.ScaleMiddleContainer);
        yield return Wait(flow.durationScaleMiddleContainer);
        xpBar?.AddExperience((experience?.data.experience ?? afterStars) - afterStars, !skipFlow, ExperienceAnimationDuration);
        yield return Wait(0.2f);
        Play(flow.ScaleBottomContainer);
        yield return Wait(flow.durationScaleBottomContainer);
        Play(currentLevelType == GameMode.UserCreated ? uclRateInEffects : flow.InMenuButtons);
        yield return Wait(flow.durationMenuButtons);

        CheckLevelUpOnce();
        GameController.PauseGame();
        if (HasSave && Tutorial.ShouldPlay && Tutorial.Step <= 5) Tutorial.ShowStep("step_6", 6);
        skipFlow = false;
        flowRoutine = null;
    }

    private void OnRankingsClosed() => isShowingRankings = false;

    /// <summary>
    /// The level-up or milestone reward of this race, once: at the flow's end, or when the player moves on before
    /// it (a race left during the flow would otherwise never pay it).
    /// </summary>
    private void CheckLevelUpOnce()
    {
        if (didCheckLevelUp) return;
        didCheckLevelUp = true;
        if (!HasSave) return;
        var experience = GameController.PlayerData.Experience;
        if (experience.IsLevelUp(true)) experience.GiveLevelUpRewards();
        else if (experience.DidReachNextMilestone(true)) experience.GiveMilestoneRewards();
    }

    /// <summary>Flies one star per newly earned star to the total, counting it up as each arrives.</summary>
    private IEnumerator AnimateStarParticlesToTotal()
    {
        int current = textStarAmount != null && int.TryParse(textStarAmount.Characters, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : StarTotalBeforeThisRun();
        int target = current + 1;
        var templates = resultsFlow.particleToTargetEmitterTemplates;
        // A star without a flight template (or without a spawner in the scene) is counted at once.
        int count = Math.Min(3, starsEarned);
        for (int i = 0; i < count; i++)
        {
            if (i < starsAlreadyEarned) continue;
            bool arrived = false;
            void OnArrived()
            {
                if (arrived) return;
                arrived = true;
                GUIUtil.PlayTextCountAnimation(textStarAmount, current, target, 0.5f, ValueToIntString);
                current++;
                target++;
            }
            var from = i < resultsFlow.InStarsEarned.Count ? resultsFlow.InStarsEarned[i]?.Transform : null;
            if (i < templates.Length && templates[i] is { } template && from != null && textStarAmount != null && UIParticleMoveToPlayer.Instance is { } spawner)
                spawner.PlayParticleFromTo(template, from, textStarAmount.Transform, OnArrived);
            else OnArrived();
            starFlights++;
            if (!skipFlow) yield return StarWait(resultsFlow.starSpawnDelay);
        }
    }

    /// <summary>Star flights started since the screen was created (for the star counter's checks).</summary>
    [NotCopied] public int starFlights;

    // ---- buttons ------------------------------------------------------------------------------------------

    private bool IsIdleOnTop => NavigationController is { IsInTransition: false } nav && nav.TopViewController == this;

    public virtual void OnNextButtonClick()
    {
        if (nextButtonWasClicked)
        {
            Log.Info("Results next button was already clicked, throttling OnNextButtonClick call.");
            return;
        }
        if (!IsIdleOnTop)
        {
            Log.Info("Results view is not the top view -- canceling Next Button Press");
            return;
        }
        nextButtonWasClicked = true;
        VostrelAds.Instance.HideBanner();
        if (GameController.DataSheet?.Settings.GetBool(DataSettingIdentifier.ShowAdAfterGameResults) == true)
            VostrelAds.Instance.ShowInterstitial(HandleNextAction, true);
        else HandleNextAction();
    }

    public void HandleNextAction()
    {
        CheckLevelUpOnce();
        if (!QuickFlow || GameMode != GameMode.Normal) ShowCoinRewardScreen();
        else TriggerEndgameSequence();
    }

    /// <summary>Grants the coins and star gold through the reward manager; the end sequence follows its screens.</summary>
    public void ShowCoinRewardScreen()
    {
        racePaid = true;
        int gold = RaceGold;
        RewardManager.Reward(RewardSource.LevelComplete, new DataReward(0, gold, 0, 0, ""), LevelManager.LOCATION_GAME_RESULTS,
            CoinRewardCallbackParameter, TriggerEndgameSequence, 0, true);
        if (!HasSave) return;
        var achievements = GameController.PlayerData.Achievements;
        achievements.goldEarnedInRaces += gold;
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.OneHundredThousandGold, achievements.goldEarnedInRaces / 100000.0 * 100.0);
    }

    public void TriggerEndgameSequence()
    {
        Log.Info("Triggering End Game Sequence");
        didRateLevel = false;
        if (!IsAlive) return;
        QPViewController? next = PostResultsUpgradeViewController.ShouldShow()
            ? IngameViewControllerReferencer.PostResultsUpgradeViewController
            : IngameViewControllerReferencer.SpecialOfferViewController;
        if (next != null && NavigationController != null)
        {
            NavigationController.PushViewController(next, true);
            return;
        }
        // Without the after-race screen in this scene, leave as its next button would.
        Log.Info("Results: no after-race screen in this scene, leaving for the menu");
        GameController.NavigateToMainMenuFromGame();
    }

    public void OnRewardsDoubled()
    {
        doubleRewardsObject?.SetActive(false);
        RewardManager.Reward(RewardSource.CoinDoublerResultsScreen, new DataReward(0, RaceGold, 0, 0, ""), LevelManager.LOCATION_GAME_RESULTS, "", null, 0, false);
        if (HasSave) Write(textGoldAmount, RewardManager.ShownBalances(GameController.PlayerData.Currencies.Gold, 0).gold);
    }

    /// <summary>The wallet follows the balances while the screen is up: it counts up as the race's rewards are collected.</summary>
    private void OnCurrencyChanged(int gold, int diamonds)
    {
        (gold, diamonds) = RewardManager.ShownBalances(gold, diamonds);
        bool countUp = RewardManager.IsCollecting;
        GUIUtil.ShowBalance(textGoldAmount, gold, countUp);
        GUIUtil.ShowBalance(textDiamondAmount, diamonds, countUp);
    }

    [NotCopied] private PlayerCurrencyModel.OnUserCurrencyUpdateHandler? onCurrencyChanged;

    protected override void OnEnabled()
    {
        PlayerCurrencyModel.onUserCurrencyDataUpdated += onCurrencyChanged ??= OnCurrencyChanged;
        if (doubleRewardsObject == null || doubleRewardsView == null || subscribedToDoubling) return;
        doubleRewardsView.onRewardsDoubled += onRewardsDoubled ??= OnRewardsDoubled;
        subscribedToDoubling = true;
    }

    protected override void OnDisabled()
    {
        if (onCurrencyChanged != null) PlayerCurrencyModel.onUserCurrencyDataUpdated -= onCurrencyChanged;
        if (doubleRewardsObject != null && doubleRewardsView != null && subscribedToDoubling)
        {
            doubleRewardsView.onRewardsDoubled -= onRewardsDoubled;
            subscribedToDoubling = false;
        }
        starsEarned = 0;
    }

    public void OnRetryButtonClick()
    {
        if (!didCheckLevelUp || !IsIdleOnTop) return;
        if (currentLevelType == GameMode.UserCreated) didRateLevel = false;
        PayRaceGoldBeforeLeaving();
        VostrelAds.Instance.ShowInterstitial(OnInterstitialFinished_RestartLevel, true);
    }

    // Set once the race's coins and star gold have been paid from this filling of the screen.
    [NotCopied] private bool racePaid;

    /// <summary>
    /// The gold the screen shows as earned is the player's also when the race is raced again: paid at once, without the
    /// reward screen, unless the race controller paid it already (the quick flow in a campaign race) or Next did.
    /// </summary>
    private void PayRaceGoldBeforeLeaving()
    {
        if (racePaid || (QuickFlow && GameMode == GameMode.Normal)) return;
        racePaid = true;
        LevelManager.GiveCoinReward(RaceGold);
    }

    public void OnInterstitialFinished_RestartLevel()
    {
        Race?.ResetGame(true, true, false);
        NavigationController?.PopToRootViewController(true);
    }

    public void OnMenuButtonClick()
    {
        if (!IsIdleOnTop) return;
        didRateLevel = false;
        if (!didCheckLevelUp) return;
        NavigationController!.PopViewController(true);
        NavigateToMainMenu();
    }

    public static void NavigateToMainMenu() => GameController.NavigateToMainMenuFromGame();

    public void OnRideButtonClicked()
    {
        CheckLevelUpOnce();
        NavigateToRideSelect();
    }

    public static void NavigateToRideSelect()
    {
        if (!GameController.Exists) return;
        if (Data.Manager.DataManager.IsCreated)
        {
            GameController.PlayerData.navigateToToken = NavigateToType.Worldmap;
            GameController.PlayerData.navigateToTokenTwo = NavigateToType.Select_Ride;
        }
        GameController.Instance!.LoadMainMenuScene(false, true, true);
    }

    public void OnPopupToStore()
    {
        if (!GameController.Exists) return;
        CheckLevelUpOnce();
        if (Data.Manager.DataManager.IsCreated) GameController.PlayerData.navigateToToken = NavigateToType.Store;
        GameController.Instance!.LoadMainMenuScene(false, true, false);
    }

    public void OnRankingsButtonClick()
    {
        if (!IsIdleOnTop || rankingsDisplayNavigationController == null) return;
        NavigationController!.PushNavigationController(rankingsDisplayNavigationController, false, true);
    }

    public void OnSocialRankingsButtonClick() => SocialAchievements.Authenticate(OnAuthenticated, true);

    public void OnAuthenticated(bool success)
    {
        if (success) SocialAchievements.Platform.ShowLeaderboardUI();
    }

    // ---- rating a user-created level ------------------------------------------------------------------------

    public void OnRateLevelClick()
    {
        if (!IsIdleOnTop || PopupUtil.IsShowingAnyPopup) return;
        PopupUtil.Show(PopupUtil.POPUP_RATE_LEVEL, OnRateUpButtonClick, OnRateDownButtonClick, null, true);
    }

    public void OnRateUpButtonClick() => Rate(true);

    public void OnRateDownButtonClick() => Rate(false);

    private void Rate(bool up)
    {
        if (!IsIdleOnTop || didRateLevel) return;
        GameController.Instance?.RateCurrentLevel(up);
        StartRoutine(OnUserRated());
    }

    private IEnumerator OnUserRated()
    {
        if (didRateLevel || uclRateOutEffects == null || uclMenuInEffects == null) yield break;
        didRateLevel = true;
        menuUserCreated?.SetActive(true);
        yield return null;
        Play(uclRateOutEffects);
        Play(uclMenuInEffects);
        yield return new WaitForSecondsRealtime(0.5f);
        menuRateUserCreated?.SetActive(false);
    }

    // ---- back -----------------------------------------------------------------------------------------------

    public override void Back()
    {
        if (HasSave && Tutorial.ShouldPlay) return;
        if (isShowingRankings) isShowingRankings = false;
        else if (flowRoutine != null) skipFlow = true;
        else OnNextButtonClick();
    }

    // ---- records ----------------------------------------------------------------------------------------------

    /// <summary>The flow's effect groups and the waits after them, in seconds.</summary>
    [Serializable]
    public sealed class ResultsTransitionFlow
    {
        public List<QPEffectsGroupPlayer?> InFinish = new();
        public float durationInFinish;
        public List<QPEffectsGroupPlayer?> InTime = new();
        public float durationInTime;
        public List<QPEffectsGroupPlayer?> OutFinish = new();
        public float durationOutFinish;
        public List<QPEffectsGroupPlayer?> OutTime = new();
        public float durationOutTime;
        public List<QPEffectsGroupPlayer?> InBlackOverlay = new();
        public float durationInBlackOverlay;
        public List<QPEffectsGroupPlayer?> RequiredScore = new();
        public List<QPEffectsGroupPlayer?> InEmptyStars = new();
        public List<QPEffectsGroupPlayer?> InAlreadyEarnedStars = new();
        public float durationInEmptyStarsAndScore;
        public List<QPEffectsGroupPlayer?> InStarsEarned = new();
        public List<QPEffectsGroupPlayer?> InStarsEarnedTexts = new();
        public List<SceneObject?> StarSheens = new();
        public float durationInStarsEarned;
        public ParticleToTargetEmitter?[] particleToTargetEmitterTemplates = Array.Empty<ParticleToTargetEmitter?>();
        public float starSpawnDelay;
        public List<QPEffectsGroupPlayer?> OutXPStarsEarned = new();
        public float durationOutXpStarsEarned;
        public List<QPEffectsGroupPlayer?> InProgressBar = new();
        public float durationInProgressBar;
        public List<QPEffectsGroupPlayer?> ScaleTopContainer = new();
        public float durationScaleTopContainer;
        public List<QPEffectsGroupPlayer?> ScaleMiddleContainer = new();
        public float durationScaleMiddleContainer;
        public List<QPEffectsGroupPlayer?> ScaleBottomContainer = new();
        public float durationScaleBottomContainer;
        public List<QPEffectsGroupPlayer?> InMenuButtons = new();
        public float durationMenuButtons;

        /// <summary>Every group the flow plays from the start goes back to its start.</summary>
        public void ResetFlow()
        {
            Reset(InFinish);
            Reset(InTime);
            Reset(InBlackOverlay);
            Reset(RequiredScore);
            Reset(InEmptyStars);
            Reset(InAlreadyEarnedStars);
            Reset(InStarsEarned);
            Reset(OutXPStarsEarned);
            Reset(InProgressBar);
            Reset(ScaleTopContainer);
            Reset(ScaleMiddleContainer);
            Reset(ScaleBottomContainer);
            Reset(InMenuButtons);
        }

        private static void Reset(List<QPEffectsGroupPlayer?> group)
        {
            foreach (var player in group) player?.ResetToStart();
        }
    }

    /// <summary>One star's limit: a race time in campaign races, a number of fails in user-created ones.</summary>
    [Serializable]
    public sealed class ResultsStarRequirement
    {
        public SceneObject? objectNormal, objectUserCreated;
        public Text? textNormalRequirementValue, textUserCreatedRequirementValue;

        public void SetRequirementValue(GameMode type, long value)
        {
            objectNormal?.SetActive(type == GameMode.Normal);
            objectUserCreated?.SetActive(type == GameMode.UserCreated);
            if (type == GameMode.UserCreated)
            {
                if (textUserCreatedRequirementValue != null)
                    textUserCreatedRequirementValue.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", value, QPLocalization.GetTranslation("game_results_fails_txt"));
                return;
            }
            if (textNormalRequirementValue == null) return;
            bool ghosts = GhostMultiplayerController.Instance is { HasGhosts: true };
            if (ghosts) textNormalRequirementValue.Value = "";
            else Numbers.WriteRaceTime(textNormalRequirementValue, value);
        }

        /// <summary>A ghost race's star: the time of the ghost to beat for it, or empty when no ghost gives it.</summary>
        public void SetGhostRequirement(float? ghostSeconds)
        {
            objectNormal?.SetActive(true);
            objectUserCreated?.SetActive(false);
            if (textNormalRequirementValue == null) return;
            if (ghostSeconds is { } seconds) Numbers.WriteRaceTime(textNormalRequirementValue, seconds);
            else textNormalRequirementValue.Value = "";
        }
    }
}
