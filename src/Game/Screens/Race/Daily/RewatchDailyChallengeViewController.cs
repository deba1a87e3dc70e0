/*
 * Handles the ways out of a replay's end screen. Going on writes navigation tokens into the
 * player's save and loads the main menu; watching again resets the level and pops this screen;
 * racing leaves observer mode and starts the daily challenge from the running game. The handlers
 * keep no state here and act through the shared game and level controllers.
 */
using System.Globalization;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race.Daily;

/// <summary>The end of a watched replay: watch it again, race the daily challenge now, or go back to the menu.</summary>
public sealed class RewatchDailyChallengeViewController : QPViewController
{
    public Text? diamondAmountText;

    protected override void OnStarted()
    {
        if (diamondAmountText != null) diamondAmountText.Value = GameController.PlayerData.Currencies.Diamonds.ToString(CultureInfo.InvariantCulture);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Rewatch Daily Challenge");

    public void OnClickedNextButton()
    {
        var save = GameController.PlayerData;
        // Without a controller the mode counts as Normal, so the token becomes Worldmap.
        var mode = GameController.Instance?.GameMode ?? GameMode.Normal;
        save.navigateToToken = mode switch
        {
            GameMode.Normal => NavigateToType.Worldmap,
            GameMode.UserCreated => save.LevelEditorModel.userCreatedSource,
            GameMode.DailyChallenge or GameMode.DailyScoreChallenge => NavigateToType.DailyChallenge,
            _ => NavigateToType.None,
        };
        var tryingOut = save.TryOuts.CurrentTryingOutIdentifier;
        // A character or ride on try-out overrides the token chosen above: DailyChallenge, for
        // example, becomes Worldmap, with Select_Character as the second stop.
        if (!string.IsNullOrEmpty(tryingOut) && (IdentifierUtil.IsCharacterId(tryingOut) || IdentifierUtil.IsRideId(tryingOut)))
        {
            save.TryOuts.IsComingBackFromTryoutSession = true;
            save.navigateToToken = NavigateToType.Worldmap;
            save.navigateToTokenTwo = NavigateToType.Select_Character;
        }
        GameController.Instance?.LoadMainMenuScene(false, true, true);
    }

    public void OnClickedWatchButton()
    {
        LevelManager.Instance?.ResetGame(true, false, false);
        NavigationController?.PopViewController(true);
    }

    public void OnClickedRaceButton()
    {
        var controller = GameController.Instance;
        // Checked first, so that without a controller no track is inserted either.
        if (controller == null) return;
        DailyChallengeController.Instance?.InsertEndlessTrackForSelectedDailyChallengeRace();
        // Observing ends before the mode is set up and started, so the player drives instead of
        // watching.
        controller.SetObserverMode(false);
        controller.InitializeDailyChallengeGameMode();
        controller.StartCampaignGameFromGame();
    }
}
