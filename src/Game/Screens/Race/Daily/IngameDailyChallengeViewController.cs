/*
 * Drives the daily-challenge duel screen before and after a race; SetIsResultsScreen chooses the
 * state and has to be called before the view appears. ViewWillAppear fills in both sides and
 * decides the win state, while OnEnabled starts the gold routine, whose particle flight ends in
 * PayJackpot. The flags jackpotPending and jackpotPaid let that payment happen once per result,
 * whoever asks for it. Next waits for the payment, submits the run through
 * DailyChallengeController, repeats a failed submission for as long as the player wants, and then
 * opens an upgrade screen, an offer or the main menu. A retry pops the screen and resets the race
 * without submitting.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Core.Resources;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Progression;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Screens.Menu.Effects;
using Game.Screens.Race.PostResults;
using Game.Sdk;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Wallet;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Race.Daily;

/// <summary>
/// The duel screen of a daily-challenge race, in two states. Before the race: the player against the opponent
/// (or the league's target), the jackpot counting up and the start button. After it: both results, the win
/// state, the jackpot flying to the winner and paid, the league experience, the retries, and Next, which
/// submits the run and leads on to the after-race screens or the menu.
/// </summary>
public sealed class IngameDailyChallengeViewController : QPViewController, IStartChainScreen
{
    public const string ReasonAnte = VostrelWalletUtil.Reason_DailyChallengeAnte;
    public const string LocationGameResults = "Game Results";

    // Own side.
    public Text? nameText, scoreText, goldFlyText, playerGoldAmountText;
    public SceneObject? distanceIcon, scoreIcon, winnerObject, distanceContainerObject;
    public Image? avatarImage, rideImage, characterImage;

    // Opponent side.
    public Text? otherNameText, otherTargetScore, otherScoreText, otherGoldFlyText;
    public SceneObject? otherTargetDistanceIcon, otherTargetScoreIcon, otherDistanceIcon, otherScoreIcon;
    public Image? otherAvatarImage, otherRideImage, otherCharacterImage;
    public SceneObject? rideCharacterParentObject, targetScoreObject, otherWinnerObject, otherScoreContainerObject;

    // Shared.
    public Text? totalAnteText;
    public QPEffectsGroupPlayer? resultButtonsInEffect, resultButtonsOutEffect, goldInEffect, otherGoldInEffect;
    public ParticleToTargetEmitter? particleToTargetEmitterTemplate;
    public float durationInProgressBar = 1.2f;
    public SceneObject? resultObject, startButtonObject, retryForFreeButton, retryAdButtonObject, drawLabelObject, jackpotBannerObject;
    public Sprite? noFbAvatarSprite, targetAvatarSprite;

    /// <summary>Shown when the run could not be handed to the leaderboard: a retry of the submission, or going on without it.</summary>
    public SceneObject? submitFailedObject;
    /// <summary>Shown while the run is being handed to the leaderboard.</summary>
    public SceneObject? submittingObject;

    [NotCopied] public bool isResultsScreen;
    [NotCopied] public Action? OnClickedStartButtonCallback;
    [NotCopied] public bool retryForFree;
    /// <summary>
    /// Decided in ShowResultsValues and read later by the gold routine and the closing effects, so
    /// it must be settled before those run.
    /// </summary>
    [NotCopied] public WinState winState;
    /// <summary>
    /// The furthest distance as it stood when the view appeared, unrounded; this is what a distance
    /// race submits.
    /// </summary>
    [NotCopied] public float distanceScore;
    /// <summary>
    /// Filled by UpdatePlayerInfoBoxes for both modes at once; only the pair of the mode being
    /// played decides the result.
    /// </summary>
    [NotCopied] public float ownDistance, otherDistance, ownScore, otherScore;
    [NotCopied] public bool nextButtonClicked;

    /// <summary>
    /// Null means the ad button has not been set yet; since null equals neither true nor false, the
    /// next UpdateAdButton is certain to apply.
    /// </summary>
    [NotCopied] private bool? lastAdAvailable;
    /// <summary>
    /// A new result sets pending and clears paid; PayJackpot flips both before it pays anything.
    /// </summary>
    [NotCopied] private bool jackpotPending, jackpotPaid;
    /// <summary>
    /// Worked out in StartResultScreenGoldEffects ahead of the flights and spent in PayJackpot.
    /// </summary>
    [NotCopied] private int jackpotGold, bonusExperience;
    [NotCopied] private Routine? stopTimeScaleRoutine, nextRoutine;
    [NotCopied] private DailyChallengeSubmitResult? lastSubmitResult;

    private static GameMode Mode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
    /// <summary>
    /// Any other mode, including the Normal fallback without a game controller, is handled as a
    /// distance race.
    /// </summary>
    private static bool IsScoreMode => Mode == GameMode.DailyScoreChallenge;
    private static DailyChallengeController? Controller => DailyChallengeController.Instance;
    /// <summary>
    /// Without a controller or a league the values of Bronze are shown and paid.
    /// </summary>
    private static DailyChallengeLeague League => Controller?.league ?? DailyChallengeLeague.Bronze;

    /// <summary>
    /// Shares its storage with OnClickedStartButtonCallback: assigning either replaces the other,
    /// and OnStartButtonClick is what invokes it.
    /// </summary>
    public Action? OnClosedCallback
    {
        get => OnClickedStartButtonCallback;
        set => OnClickedStartButtonCallback = value;
    }

    /// <summary>How the last submission from this screen ended; none before one ended.</summary>
    public DailyChallengeSubmitResult? LastSubmitResult => lastSubmitResult;

    /// <summary>Whether this race's jackpot share has been paid.</summary>
    public bool JackpotPaid => jackpotPaid;

    public void SetIsResultsScreen(bool results)
    {
        isResultsScreen = results;
        // Each race's result pays its jackpot share once, however often the screen is enabled.
        if (results)
        {
            jackpotPending = true;
            jackpotPaid = false;
            nextButtonClicked = false;
        }
    }

    // ---- rules -------------------------------------------------------------------------------------

    /// <summary>Both distances to whole metres (halves to even): greater wins, equal draws.</summary>
    public static WinState GetWinstateFromDistances(float ownDistance, float otherDistance, out float ownRounded, out float otherRounded)
    {
        ownRounded = MathF.Round(ownDistance, MidpointRounding.ToEven);
        otherRounded = MathF.Round(otherDistance, MidpointRounding.ToEven);
        // Exact comparison of floats works here because both are whole numbers. 100.4 against
        // 100.2 is 100 to 100, a draw; 100.6 against 100.4 is 101 to 100, a win.
        if (ownRounded > otherRounded) return WinState.Win;
        return ownRounded == otherRounded ? WinState.Draw : WinState.Lose;
    }

    /// <summary>An opponent at 0 or below always loses; otherwise the greater score wins.</summary>
    public static WinState GetWinstateFromScores(float ownScore, float otherScore)
    {
        // The test for an opponent at 0 comes first, so 0 against 0 is a win and not a draw.
        if (otherScore <= 0f || ownScore > otherScore) return WinState.Win;
        return ownScore < otherScore ? WinState.Lose : WinState.Draw;
    }

    /// <summary>The value rounded to the nearest integer (halves to even) as text.</summary>
    public static string ValueToIntString(float value) =>
        ((long)Math.Round((double)value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A draw's share of the jackpot: half, rounded to the nearest integer with halves to even.</summary>
    public static int HalfJackpot(int jackpot) => (int)Math.Round(jackpot * 0.5, MidpointRounding.ToEven);

    /// <summary>The league's jackpot: the gold of its winner reward.</summary>
    public static int Jackpot(DailyChallengeLeague league)
    {
        // A missing reward is logged and counts as 0, with which PayJackpot skips the gold;
        // exceptions of other types still reach the caller.
        try { return DailyChallengeModel.GetRewardWinner(league).goldAmount; }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or MissingMemberException or NullReferenceException)
        {
            Log.Error("IngameDailyChallengeViewController::Jackpot no winner reward for " + league + ": " + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// Reads one number of the current league with the same fallback to 0 as Jackpot; the second
    /// argument only names the value in the log.
    /// </summary>
    private static int LeagueValue(Func<DailyChallengeLeague, int> read, string what)
    {
        try { return read(League); }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or MissingMemberException or NullReferenceException)
        {
            Log.Error("IngameDailyChallengeViewController::LeagueValue no " + what + " for " + League + ": " + e.Message);
            return 0;
        }
    }

    // ---- appearing ---------------------------------------------------------------------------------

    public override void ViewWillAppear()
    {
        distanceScore = LevelManager.Instance?.FurthestDistance ?? 0f;
        // Comes before the Show methods because they read CurrentOwnPlayer from the controller.
        Controller?.UpdateOwnPlayer();
        startButtonObject?.SetActive(!isResultsScreen);
        drawLabelObject?.SetActive(false);
        jackpotBannerObject?.SetActive(true);
        submitFailedObject?.SetActive(false);
        submittingObject?.SetActive(false);
        // Rewinds effects that an earlier result may have left at their end position; the result
        // buttons are rewound below and come in again only after the payment.
        goldInEffect?.ResetToStart();
        otherGoldInEffect?.ResetToStart();
        if (isResultsScreen)
        {
            resultButtonsInEffect?.ResetToStart();
            ShowResultsValues();
        }
        else ShowStartValues();
        VostrelAds.Instance.ShowBanner(CindralImplementationBase.BannerPosition.BOTTOM, CindralImplementationBase.BannerAdSize.SMART_BANNER);
    }

    public override void ViewDidAppear()
    {
        // Only the results pause the game; before the race there is just the screen name to
        // report.
        if (!isResultsScreen)
        {
            KZEvents.SetCurrentScreen("Daily Challenge Start");
            return;
        }
        // Drops a pause still pending from an earlier appearance, so that at most one is ever
        // waiting.
        StopRoutine(stopTimeScaleRoutine);
        stopTimeScaleRoutine = StartRoutine(StopTimeScaleAfterDelay());
        KZEvents.SetCurrentScreen("Daily Challenge Results");
    }

    public override void ViewWillDisappear()
    {
        // A retry leaves before the pause is due: the restarted race must not be paused by it.
        StopRoutine(stopTimeScaleRoutine);
        stopTimeScaleRoutine = null;
        VostrelAds.Instance.HideBanner();
        // Runs on a carrier instead of this view, so the second hide two seconds later does not
        // hang on this view staying active.
        RoutineUtil.StartRoutineOnCarrier(HideBannerWithDelay());
        if (isResultsScreen) resultButtonsOutEffect?.Play(true);
    }

    protected override void OnEnabled()
    {
        // Forces the ad button to be set again, whatever state it was left in.
        lastAdAvailable = null;
        UpdateAdButton();
        // Enabling the screen again after the payment is harmless: the results routine ends at
        // once when no jackpot is pending.
        if (isResultsScreen) StartRoutine(StartResultScreenGoldEffects());
        else StartRoutine(StartScreenGoldEffects());
    }

    protected override void OnFrame() => UpdateAdButton();

    /// <summary>The ad retry follows the video's availability while the results show.</summary>
    private void UpdateAdButton()
    {
        bool available = VostrelAds.Instance.rewardAdAvailable.value;
        // Called every frame, so it goes on only when availability changed. A change of
        // retryForFree alone would go unnoticed here, which is why ShowResultsValues sets
        // lastAdAvailable back to null.
        if (lastAdAvailable == available) return;
        lastAdAvailable = available;
        // A free retry hides the ad retry; the two are not offered together.
        retryAdButtonObject?.SetActive(available && !retryForFree && isResultsScreen);
    }

    private static IEnumerator HideBannerWithDelay()
    {
        yield return RoutineUtil.WaitForSecondsRealtime(2f);
        Cindral.Instance.HideBannerAd();
    }

    private IEnumerator StopTimeScaleAfterDelay()
    {
        yield return RoutineUtil.WaitForSecondsRealtime(1f);
        // Clears the handle before pausing, since from here on there is nothing left for
        // ViewWillDisappear to stop.
        stopTimeScaleRoutine = null;
        GameController.PauseGame();
    }

    // ---- the two states ------------------------------------------------------------------------------

    private void ShowStartValues()
    {
        winnerObject?.SetActive(false);
        otherWinnerObject?.SetActive(false);
        distanceContainerObject?.SetActive(false);
        otherScoreContainerObject?.SetActive(false);
        resultObject?.SetActive(false);
        retryForFreeButton?.SetActive(false);
        if (totalAnteText != null) totalAnteText.Value = "0";
        // Has to follow the hiding above: with a real opponent it shows otherScoreContainerObject
        // again, and without one it shows the league's target.
        UpdatePlayerInfoBoxes();
        UpdateAvatarImages();
        UpdateCharacterAndRideImages();
    }

    private void ShowResultsValues()
    {
        resultObject?.SetActive(true);
        targetScoreObject?.SetActive(false);
        winnerObject?.SetActive(false);
        otherWinnerObject?.SetActive(false);
        distanceContainerObject?.SetActive(true);
        otherScoreContainerObject?.SetActive(true);
        // Fills the distances and scores that the win state below is computed from, so it must run
        // first. Without an opponent it also swaps the score container for the target display,
        // overriding the lines above.
        UpdatePlayerInfoBoxes();
        UpdateAvatarImages();
        UpdateCharacterAndRideImages();

        var settings = GameController.DataSheet?.Settings;
        int freeRestarts = GameHUDViewController.Setting(DataSettingIdentifier.FreeFullRestartsPerRace, 1);
        // Free if the setting allows it in general, or while the restarts used are below the
        // limit: with a limit of 1 the first retry is free and the second is not.
        retryForFree = (settings?.GetBool(DataSettingIdentifier.DailychallengeRetryForFree) ?? false)
            || (LevelManager.Instance?.RetriesFromStart ?? 0) < freeRestarts;
        retryForFreeButton?.SetActive(retryForFree);
        // retryForFree has just changed while the video's availability may not have, so the button
        // has to be evaluated anew.
        lastAdAvailable = null;
        UpdateAdButton();

        var statistics = GameController.PlayerData.PlayerStatistics;
        statistics.timesFinishedAnyRace++;
        statistics.timesFinishedDailyChallengeRace++;

        bool score = IsScoreMode;
        // In score mode the out parameters are never written, so both need a starting value; in
        // distance mode the call replaces them with the rounded distances.
        float ownRounded = ownDistance, otherRounded = otherDistance;
        winState = score ? GetWinstateFromScores(ownScore, otherScore) : GetWinstateFromDistances(ownDistance, otherDistance, out ownRounded, out otherRounded);
        int jackpot = Jackpot(League);
        string jackpotText = jackpot.ToString(CultureInfo.InvariantCulture);
        // The fly texts of a win or a loss get the whole jackpot now and are counted up from 0 on
        // arrival. A draw sets no text here; its halves appear with the flights.
        switch (winState)
        {
            case WinState.Win:
                winnerObject?.SetActive(true);
                if (goldFlyText != null) goldFlyText.Value = jackpotText;
                break;
            case WinState.Lose:
                otherWinnerObject?.SetActive(true);
                if (otherGoldFlyText != null) otherGoldFlyText.Value = jackpotText;
                break;
            case WinState.Draw:
                drawLabelObject?.SetActive(true);
                break;
        }
        // A draw counts as not won.
        LevelModel.lastLevelWasWon = winState == WinState.Win;
        KZEvents.TrackDCFinishResults(winState);

        ShowModeIcons(score);
        if (score)
        {
            if (scoreText != null) scoreText.Value = ownScore.ToString(CultureInfo.InvariantCulture);
            if (otherScoreText != null) otherScoreText.Value = otherScore.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // Prints the rounded distances the verdict rests on, so a draw of 100.4 against 100.2
            // reads 100 m on both sides. This replaces the texts UpdatePlayerInfoBoxes wrote.
            if (scoreText != null) scoreText.Value = Metres(ownRounded);
            if (otherScoreText != null) otherScoreText.Value = Metres(otherRounded);
        }
    }

    private static string Metres(float value) => value.ToString(CultureInfo.InvariantCulture) + " m";

    private void ShowModeIcons(bool score)
    {
        scoreIcon?.SetActive(score);
        otherScoreIcon?.SetActive(score);
        otherTargetScoreIcon?.SetActive(score);
        distanceIcon?.SetActive(!score);
        otherDistanceIcon?.SetActive(!score);
        otherTargetDistanceIcon?.SetActive(!score);
    }

    private void UpdatePlayerInfoBoxes()
    {
        var controller = Controller;
        var own = controller?.CurrentOwnPlayer;
        // Without an own player nothing below runs, so distances, scores and texts keep their
        // previous values.
        if (own == null)
        {
            Log.Error("No 'own player' object has been assigned in the Daily challenge!");
            return;
        }
        var race = LevelManager.Instance;
        ownDistance = race?.FurthestDistance ?? 0f;
        // Adds the delayed points to the current ones and drops any fraction: 1500 and 250 give
        // 1750. The submission uses a different figure, NormalTrialScore.
        ownScore = (long)((race?.CurrentTrialScore ?? 0) + (race?.scoreManager?.DelayedTrialScore ?? 0));
        int target = LeagueValue(DailyChallengeModel.GetTargetValue, "target");
        // The league's target stands in for the opponent in both modes until a real opponent
        // replaces it below. If the lookup falls back to 0, a score race is won, since an opponent
        // at 0 always loses.
        otherDistance = otherScore = target;
        bool score = IsScoreMode;
        ShowModeIcons(score);
        var other = controller!.CurrentOtherPlayer;
        if (other != null)
        {
            // Score holds points in a score race and metres in a distance race, so only the field
            // of the current mode is overwritten; the other keeps the target.
            if (score)
            {
                otherScore = other.Score;
                if (otherScoreText != null) otherScoreText.Value = ((long)other.Score).ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                otherDistance = other.Score;
                if (otherScoreText != null) otherScoreText.Value = ((long)other.Score).ToString(CultureInfo.InvariantCulture) + " m";
            }
            if (otherNameText != null) otherNameText.Value = other.PlayerName;
            targetScoreObject?.SetActive(false);
            otherScoreContainerObject?.SetActive(true);
        }
        else
        {
            if (otherTargetScore != null)
            {
                string decimalTarget = ((float)target).ToString(CultureInfo.InvariantCulture);
                otherTargetScore.Value = score ? (target > 0 ? decimalTarget : target.ToString(CultureInfo.InvariantCulture)) : decimalTarget + " m";
            }
            if (otherNameText != null) otherNameText.Value = QPLocalization.GetTranslation("daily_opponent_target_txt");
            targetScoreObject?.SetActive(true);
            otherScoreContainerObject?.SetActive(false);
        }
        if (nameText != null) nameText.Value = own.PlayerName;
        if (playerGoldAmountText != null) playerGoldAmountText.Value = GameController.PlayerData.Currencies.Gold.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateAvatarImages()
    {
        var controller = Controller;
        var own = controller?.CurrentOwnPlayer;
        if (own != null && avatarImage != null) avatarImage.Sprite = own.ProfilePicture ?? noFbAvatarSprite;
        if (otherAvatarImage == null) return;
        var other = controller?.CurrentOtherPlayer;
        // Three cases: the target picture when there is no opponent, the opponent's own picture,
        // or the placeholder when the opponent has none.
        otherAvatarImage.Sprite = other == null ? targetAvatarSprite : other.ProfilePicture ?? noFbAvatarSprite;
    }

    private void UpdateCharacterAndRideImages()
    {
        var controller = Controller;
        var own = controller?.CurrentOwnPlayer;
        if (own == null)
        {
            Log.Error("No 'other player' or 'own player' object has been assigned in the Daily challenge!");
            return;
        }
        var other = controller!.CurrentOtherPlayer;
        // The results of the player's own two loads are ignored; only the opponent's decide
        // whether the opponent's picture group is shown.
        LoadCharacter(characterImage, own.CharId);
        LoadRide(rideImage, own.RideId);
        bool requested = false;
        if (other != null)
        {
            // The |= operator evaluates its right side in any case, so the ride is loaded even
            // when the character already was. With no opponent, or one whose ids lead to nothing,
            // the group is hidden.
            requested |= LoadCharacter(otherCharacterImage, other.CharId);
            requested |= LoadRide(otherRideImage, other.RideId);
        }
        rideCharacterParentObject?.SetActive(requested);
    }

    /// <summary>Loads a character's small picture into the image; an id the sheet lacks leaves it unchanged.</summary>
    private static bool LoadCharacter(Image? image, string characterId)
    {
        // True means a picture was requested, not that it has arrived; false leaves the image as
        // it was.
        if (image == null || !IdentifierUtil.IsCharacterId(characterId)) return false;
        var row = GameController.DataSheet?.Characters.GetCharacterByIdentifier(characterId);
        if (row == null || ResourceLoader.Instance is not { } loader) return false;
        // Hidden until the picture arrives, so neither an old picture nor an empty image shows in
        // the meantime.
        image.Object.SetActive(false);
        loader.LoadSprite(row.GetSmallImagePath(), loaded =>
        {
            // The load may end after the screen is gone, so the image is checked before it is
            // touched.
            if (!image.IsAlive) return;
            image.Material = row.shadingType.GetMaterial();
            image.Object.SetActive(true);
            image.Sprite = loaded as Sprite;
        });
        return true;
    }

    /// <summary>Loads a ride's small picture, or hides the image for a ride drawn by its character's picture.</summary>
    private static bool LoadRide(Image? image, string rideId)
    {
        if (image == null || !IdentifierUtil.IsRideId(rideId)) return false;
        var row = GameController.DataSheet?.Rides.GetRideByIdentifier(rideId);
        if (row == null) return false;
        // Counts as handled although nothing is loaded, so the opponent's group still shows with
        // the character picture alone. It stands before the loader check because it needs no
        // loader.
        if (!string.IsNullOrEmpty(row.characterIconOverride))
        {
            image.Object.SetActive(false);
            return true;
        }
        if (ResourceLoader.Instance is not { } loader) return false;
        image.Object.SetActive(false);
        loader.LoadSprite(row.GetSmallImagePath(), loaded =>
        {
            if (!image.IsAlive) return;
            image.Material = row.shadingType.GetMaterial();
            image.Object.SetActive(true);
            image.Sprite = loaded as Sprite;
        });
        return true;
    }

    // ---- gold ----------------------------------------------------------------------------------------

    private IEnumerator StartScreenGoldEffects()
    {
        if (playerGoldAmountText != null) playerGoldAmountText.Value = GameController.PlayerData.Currencies.Gold.ToString(CultureInfo.InvariantCulture);
        yield return RoutineUtil.WaitForSecondsRealtime(1f);
        // Counts up from the 0 that ShowStartValues wrote to the league's jackpot.
        GUIUtil.PlayTextCountAnimation(totalAnteText, 0f, Jackpot(League), 1f, ValueToIntString);
    }

    private IEnumerator StartResultScreenGoldEffects()
    {
        // Nothing pending means this result was already paid, so neither the effects nor the
        // payment run again.
        if (!jackpotPending) yield break;
        // Read before the payment, so the arrival can count from the old amount to the new one.
        int initial = GameController.PlayerData.Currencies.Gold;
        if (playerGoldAmountText != null) playerGoldAmountText.Value = initial.ToString(CultureInfo.InvariantCulture);
        yield return RoutineUtil.WaitForSecondsRealtime(1f);
        int jackpot = Jackpot(League);
        GUIUtil.PlayTextCountAnimation(totalAnteText, jackpot, 0f, 1f, ValueToIntString);
        // Read after the one-second wait rather than when the routine starts on enabling, so it
        // takes the state ShowResultsValues has settled by then.
        var state = winState;
        // A draw earns the loser's experience.
        bonusExperience = state == WinState.Win
            ? LeagueValue(DailyChallengeModel.GetExperienceWinner, "winner experience")
            : LeagueValue(DailyChallengeModel.GetExperienceLoser, "loser experience");
        // A jackpot of 100 pays 100 for a win, 50 for a draw and 0 for a loss. Odd jackpots round
        // to the even half: 25 pays 12 and 75 pays 38.
        jackpotGold = state switch { WinState.Win => jackpot, WinState.Draw => HalfJackpot(jackpot), _ => 0 };
        switch (state)
        {
            case WinState.Win:
                Fly(playerGoldAmountText, () => ArriveAtPlayer(initial, jackpotGold));
                break;
            case WinState.Draw:
                // Of the two flights of a draw only this one pays; the opponent's is for show.
                Fly(playerGoldAmountText, () => ArriveAtPlayer(initial, jackpotGold));
                Fly(otherGoldFlyText, () => GUIUtil.PlayTextCountAnimation(otherGoldFlyText, 0f, jackpotGold, 1f, ValueToIntString));
                break;
            default:
                Fly(otherGoldFlyText, () =>
                {
                    GUIUtil.PlayTextCountAnimation(otherGoldFlyText, 0f, jackpot, 1f, ValueToIntString);
                    // A loss goes through the payment as well: the gold is 0, but the experience
                    // is granted and the routine that brings in the result buttons starts here.
                    PayJackpot();
                });
                break;
        }
    }

    /// <summary>One flight of the emitter template from the jackpot to the text; without a spawner or template the arrival runs at once.</summary>
    private void Fly(Text? to, Action onArrival)
    {
        var spawner = UIParticleMoveToPlayer.Instance;
        // Running the arrival at once keeps the payment independent of the effect, because
        // PayJackpot is reached through onArrival.
        if (spawner == null || particleToTargetEmitterTemplate == null || totalAnteText == null || to == null)
        {
            onArrival();
            return;
        }
        spawner.PlayParticleFromTo(particleToTargetEmitterTemplate, totalAnteText.Transform, to.Transform, onArrival);
    }

    private void ArriveAtPlayer(int initial, int amount)
    {
        // Works from the captured amount and not from the wallet: with 100 before and 50 won, the
        // gold text counts from 100 to 150 and the fly text from 0 to 50, while the wallet changes
        // in the call below.
        if (playerGoldAmountText != null) playerGoldAmountText.Value = (initial + amount).ToString(CultureInfo.InvariantCulture);
        GUIUtil.PlayTextCountAnimation(playerGoldAmountText, initial, initial + amount, 1f, ValueToIntString);
        GUIUtil.PlayTextCountAnimation(goldFlyText, 0f, amount, 1f, ValueToIntString);
        PayJackpot();
    }

    /// <summary>Pays this result's gold and experience, once; then the end of the results flow.</summary>
    private void PayJackpot()
    {
        // Both a flight's arrival and the Next button can lead here. The flags are set before
        // anything is paid, so the later caller returns without effect.
        if (!jackpotPending || jackpotPaid) return;
        jackpotPending = false;
        jackpotPaid = true;
        // A loss, or a jackpot that could not be read, adds no gold and sends no wallet event.
        if (jackpotGold > 0)
        {
            GameController.PlayerData.Currencies.AddGold(jackpotGold, ReasonAnte, LocationGameResults, "", true, true, true, true);
            VostrelWalletUtil.SendWalletEvent(ReasonAnte, true);
        }
        GameController.PlayerData.Experience.AddExperience(bonusExperience, false, false);
        // An active screen plays its effects first and gives the level rewards at their end; an
        // inactive one skips the effects and gives them right away.
        if (IsActiveAndEnabled) StartRoutine(EndResultsFlowRoutine());
        else GiveLevelUpRewardsIfCrossed();
    }

    private static void GiveLevelUpRewardsIfCrossed()
    {
        var experience = GameController.PlayerData.Experience;
        if (experience.IsLevelUp(true)) experience.GiveLevelUpRewards();
    }

    private IEnumerator EndResultsFlowRoutine()
    {
        // A draw plays the effects of both sides, a win or a loss only one.
        if (winState is WinState.Win or WinState.Draw) goldInEffect?.Play(true);
        if (winState is WinState.Lose or WinState.Draw) otherGoldInEffect?.Play(true);
        yield return RoutineUtil.WaitForSecondsRealtime(durationInProgressBar);
        jackpotBannerObject?.SetActive(false);
        GiveLevelUpRewardsIfCrossed();
        // The buttons, rewound in ViewWillAppear, come in only now, after the payment and the
        // level rewards.
        resultButtonsInEffect?.Play(true);
    }

    // ---- buttons -------------------------------------------------------------------------------------

    private bool IsIdleOnTop => NavigationController is { IsInTransition: false } nav && nav.TransitionQueue.Count == 0 && nav.TopViewController == this;

    public void OnStartButtonClick()
    {
        // Ignores the tap during a transition, with transitions still queued, or when another
        // screen is on top.
        if (!IsIdleOnTop) return;
        // The callback may change the navigation stack, so the condition is evaluated afresh below
        // instead of being remembered.
        OnClickedStartButtonCallback?.Invoke();
        // With no powerup screen to take its place the race starts under this screen, so it leaves by itself.
        if (NavigationController is { IsInTransition: false } nav && nav.TransitionQueue.Count == 0 && nav.TopViewController == this)
            nav.PopViewController(true);
    }

    public void OnNextButtonClick()
    {
        // Stays set until the next result arrives, so a second tap, or Back after Next, cannot
        // start a second submission.
        if (nextButtonClicked) return;
        nextButtonClicked = true;
        nextRoutine = StartRoutine(NextButtonClicked());
    }

    private IEnumerator NextButtonClicked()
    {
        // The jackpot is paid on the flight's arrival; leaving first would lose it with the scene.
        float payBy = Time.UnscaledTime + 4f;
        while (jackpotPending && Time.UnscaledTime < payBy) yield return null;
        // Reached unpaid only when no arrival came within the 4 seconds. A flight landing later
        // finds nothing pending and does not pay again. The wait uses unscaled time, so the pause
        // set by this screen cannot hold it up.
        if (jackpotPending) PayJackpot();

        if (!(Controller is { } controller)) yield break;
        // Each pass is one submission; the loop ends on a result other than Failed or when the
        // player chooses to go on without it.
        while (true)
        {
            submittingObject?.SetActive(true);
            submitFailedObject?.SetActive(false);
            // Set by the callback of the submission. A score race sends NormalTrialScore with the
            // finish time, a distance race sends distanceScore with -1 as its time. The wait below
            // also ends if the routine finishes without calling back.
            DailyChallengeSubmitResult? result = null;
            var routine = IsScoreMode
                ? controller.SubmitLeaderboardScore(LevelManager.Instance?.scoreManager?.NormalTrialScore ?? 0, LevelManager.Instance?.PlayerFinishTime ?? -1f, r => result = r)
                : controller.SubmitLeaderboardScore(distanceScore, -1f, r => result = r);
            while (result == null && routine is { IsFinished: false }) yield return null;
            submittingObject?.SetActive(false);
            // No answer, whether the routine ended silently or was never started, counts as
            // Failed, so the player gets the choice below.
            lastSubmitResult = result ?? DailyChallengeSubmitResult.Failed;
            if (lastSubmitResult != DailyChallengeSubmitResult.Failed) break;
            // The run did not reach the leaderboard: say so and wait for the player, who retries or goes on without it.
            submitFailedObject?.SetActive(true);
            // Cleared on each failure; otherwise the answer to the previous one would be taken for
            // this one and the loop would not wait.
            retrySubmitChoice = null;
            while (retrySubmitChoice == null) yield return null;
            submitFailedObject?.SetActive(false);
            // False leaves the loop with the run unsubmitted; true starts another pass.
            if (retrySubmitChoice == false) break;
        }
        // Reached after an accepted submission and after a skipped one alike.
        KZEvents.TrackDCSubmitScoreState(DC_SUBMITSCORE_STATUS.Finish);
        GoOn();
    }

    /// <summary>
    /// Null while no answer has been given, true to send again, false to go on. The two handlers
    /// write only over null, so the first tap counts.
    /// </summary>
    [NotCopied] private bool? retrySubmitChoice;

    /// <summary>After a failed submission: send the run again.</summary>
    public void OnRetrySubmitButtonClick() => retrySubmitChoice ??= true;

    /// <summary>After a failed submission: go on without the run on the leaderboard.</summary>
    public void OnSkipSubmitButtonClick() => retrySubmitChoice ??= false;

    /// <summary>Whether the screen waits for the player after a failed submission.</summary>
    public bool IsWaitingAfterFailedSubmit => nextRoutine is { IsFinished: false } && submitFailedObject is { ActiveSelf: true };

    private void GoOn()
    {
        // The upgrade screen goes before the offer. Each needs its ShouldShow, an existing view
        // controller and a navigation controller; if one of these is missing the next choice is
        // tried, and the main menu is the last.
        var nav = NavigationController;
        if (PostResultsUpgradeViewController.ShouldShow() && IngameViewControllerReferencer.PostResultsUpgradeViewController is { } upgrade && nav != null)
            nav.PushViewController(upgrade, true);
        else if (ResultsSpecialOfferViewController.ShouldShow() && IngameViewControllerReferencer.SpecialOfferViewController is { } offer && nav != null)
            nav.PushViewController(offer, true);
        else
        {
            VostrelAds.Instance.HideBanner();
            GameController.NavigateToMainMenuFromGame();
        }
    }

    public void OnRetryButtonClick()
    {
        if (!IsIdleOnTop) return;
        RestartRace();
    }

    public void OnClick_RetryWithAdButton()
    {
        if (!IsIdleOnTop) return;
        KZEvents.TrackShowVideoAdEvent("Retry Daily Challenge Ingame");
        // The race restarts only if the callback reports success; otherwise the player stays on
        // the results with the buttons unchanged.
        VostrelAds.Instance.ShowRewardAd(OnCallback_RetryAfterAd, "Reward_For_Retry_DailyChallenge");
    }

    private void OnCallback_RetryAfterAd(bool success)
    {
        if (success) RestartRace();
    }

    private void RestartRace()
    {
        // The screen is popped before the race is reset. The run left behind is not submitted, as
        // only NextButtonClicked does that.
        NavigationController?.PopViewController(true);
        LevelManager.Instance?.ResetGame(true, true, false);
    }

    public void OnPopupToStore()
    {
        // Stored before the scene load, so the destination is already in the player data when the
        // menu comes up.
        GameController.PlayerData.navigateToToken = NavigateToType.Store;
        GameController.Instance?.LoadMainMenuScene(false, true, false);
    }

    public override void Back()
    {
        // Back does nothing while a tutorial should play; otherwise it acts as the main button of
        // the current state, with that button's own guards.
        if (Tutorial.ShouldPlay) return;
        if (isResultsScreen) OnNextButtonClick();
        else OnStartButtonClick();
    }
}
