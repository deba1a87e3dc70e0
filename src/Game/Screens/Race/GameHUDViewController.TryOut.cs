using Game.Core;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Race.Controller;
using Game.Services.Analytics;

namespace Game.Screens.Race;

// The start chain's offer of the level's recommended ride, and the back key and blocking test while it shows.
public sealed partial class GameHUDViewController
{
    /// <summary>Opens the registry's recommended-ride popup when due; otherwise the chain goes on at once.</summary>
    private void OfferRecommendedRideTryOut(Action callback)
    {
        var popup = IngameViewControllerReferencer.TryoutPopup;
        if (popup == null || !Game.Data.Manager.DataManager.IsCreated || GameController.DataSheet == null)
        {
            callback();
            return;
        }
        var save = GameController.PlayerData;
        var level = LevelModel.SelectedLevel.value;
        var recommended = level.recommendedRide;
        var selectedRide = save.RideSkinSelections.GetSelectedIdentifier();
        if (recommended == null || GameController.DataSheet.Rides.CheckRecommendedStats(selectedRide, level.levelID)
            || save.RideUnlocks.OwnsRide(recommended.identifier) || !save.TryOuts.IsTryOutAvailable()
            || (PlayerData.ConsecutiveLevelStarts == 1 && (LevelManager.Instance?.RetriesFromStart ?? 0) < 2))
        {
            callback();
            return;
        }
        var offered = recommended.identifier;
        popup.ShowRide(offered, false, () =>
        {
            if (save.TryOuts.TryOutIdentifier(save.RideSkinSelections.GetSelectedIdentifier(), offered))
            {
                save.RideSkinSelections.SelectSkin(offered);
                LevelManager.Instance?.InjectTryoutRide(offered);
                KZEvents.TrackTryoutRide(recommended.name, "Ingame");
                GameController.SaveLocalPlayerData();
            }
            popup.Hide();
            callback();
        }, () =>
        {
            popup.Hide();
            callback();
        });
    }

    private static bool TryOutPopupIsShowing => IngameViewControllerReferencer.TryoutPopup is { IsShowing: true };

    /// <summary>The back key acts as the popup's close button while it shows.</summary>
    private static bool CloseTryOutPopupOnBack()
    {
        if (IngameViewControllerReferencer.TryoutPopup is not { IsShowing: true } popup) return false;
        popup.OnClosedButtonClicked();
        return true;
    }
}
