/*
 * Fills a comparison of two racers from one leaderboard row and reports which button was pressed.
 * The caller has to set cellData and the callbacks before the screen appears, because
 * ViewDidAppear reads the row and does nothing without one. Pictures arrive through ResourceLoader
 * callbacks, possibly after names and stats are shown, and those callbacks record the paths that
 * Back unloads. Back also clears the row, so the next opening needs a new one.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Resources;
using Game.Race.Racer;
using Game.Screens.Menu.Effects;
using Game.Screens.Menu.Stats;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>
/// The player beside a leaderboard row's racer (pictures, name, stat levels) with two choices: race against
/// that run's ghost or watch it. The choice goes back to the caller through the two callbacks.
/// </summary>
public sealed class PopupReplayViewController : QPViewController
{
    public Text? playerNameText;
    public Image? playerRideImage, playerCharacterImage;
    public Image? opponentRideImage, opponentCharacterImage;
    public Text? opponentNameText;
    /// <summary>The player's stat bars, each compared with the opponent's level of its stat.</summary>
    public List<PlayerStatDisplay> playerStatDisplays = new();
    /// <summary>The opponent's stat rows.</summary>
    public List<StatDisplay> opponentStatDisplays = new();
    /// <summary>
    /// Either may be null, and its button then does nothing. The buttons pass only true.
    /// </summary>
    [NotCopied] public Action<bool>? onWillRace, onWillObserve;
    [NotCopied] private Action? externalBackButtonAction;
    [NotCopied] public DailyChallengeCellData? cellData;
    [NotCopied] public string loadedCharacterImageName = "", loadedRideImageName = "";

    /// <summary>
    /// Replaces both callbacks together, so passing null also drops a choice left from an earlier
    /// row.
    /// </summary>
    public void SetButtonCallbacks(Action<bool>? race, Action<bool>? observe)
    {
        onWillRace = race;
        onWillObserve = observe;
    }

    public void SetStatData(DailyChallengeCellData row) => cellData = row;

    public void OnPress_RaceForFree() => onWillRace?.Invoke(true);

    public void OnPress_ObserveForFree() => onWillObserve?.Invoke(true);

    public override void ViewWillAppear() => PlayerStatsView.CurrentBackAction = externalBackButtonAction ??= Back;

    public override void ViewWillDisappear()
    {
        // Leaves the static back action alone when another screen has already taken it over.
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
    }

    public override void ViewDidAppear()
    {
        var row = cellData;
        if (row == null) return;
        var save = GameController.PlayerData;
        // The player reference's identifier wins when it is not empty. A null reference, or a null
        // or empty identifier, falls back to the selection in the save; the ride below follows the
        // same order.
        string character = Player.PlayerReference?.playerCharacterIdentifier is { Length: > 0 } c ? c : save.CharacterSkinSelections.GetSelectedIdentifier();
        string ride = Player.PlayerReference?.playerRideIdentifier is { Length: > 0 } r ? r : save.RideSkinSelections.GetSelectedIdentifier();
        if (playerCharacterImage != null) SetCharacterImage(playerCharacterImage, character);
        // SetRideImage returns true for a ride with a character icon override, and the ride image
        // is then disabled; otherwise it is enabled.
        if (playerRideImage != null) playerRideImage.Enabled = !SetRideImage(playerRideImage, ride);
        // Null when the levels could not be built. Both groups of stat displays then keep what
        // they show, while the name and pictures are still filled.
        var opponentStats = StatsOf(row);
        if (opponentStats != null) foreach (var display in playerStatDisplays) display.UpdateRecommendedRideStats(opponentStats);
        if (opponentCharacterImage != null) SetCharacterImage(opponentCharacterImage, row.characterIdentifier);
        if (opponentRideImage != null) opponentRideImage.Enabled = !SetRideImage(opponentRideImage, row.RideIdentifier);
        if (opponentNameText != null) opponentNameText.Value = row.Name;
        if (opponentStats != null) foreach (var display in opponentStatDisplays) display.UpdateRecommendedRideStats(opponentStats);
        Game.Services.Analytics.KZEvents.SetCurrentScreen("Replay Popup");
    }

    /// <summary>The row's four stat levels; levels from the server outside the stat range are clamped into it.</summary>
    public static RecommendedStatData? StatsOf(DailyChallengeCellData row)
    {
        // Level 0 becomes 1, and a level above MAX_STAT_LEVEL becomes that maximum.
        static int Level(int level) => Math.Clamp(level, 1, Data.Upgrades.UpgradeModel.MAX_STAT_LEVEL);
        // The exceptions listed below cost only the stats: they are logged with the row's user id
        // and null is returned. Other exceptions pass through.
        try { return new RecommendedStatData(Level(row.StatAcceleration), Level(row.StatSpeed), Level(row.StatBalance), Level(row.StatBoost)); }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException or InvalidOperationException or NullReferenceException)
        {
            Engine.Platform.Log.Error("PopupReplayViewController: no stat levels for the row of " + row.UserId + ": " + e.Message);
            return null;
        }
    }

    private void SetCharacterImage(Image image, string characterId)
    {
        var row = GameController.DataSheet?.Characters.GetCharacterByIdentifier(characterId);
        // An unknown or unavailable character, or a missing loader, leaves the image as it is.
        if (row == null || !row.available || ResourceLoader.Instance is not { } loader) return;
        var path = row.GetLargeImagePath();
        loader.LoadSprite(path, loaded =>
        {
            // The load may finish after the image is gone, so it is checked before it is touched.
            if (!image.IsAlive) return;
            image.Material = row.shadingType.GetMaterial();
            image.Sprite = loaded as Sprite;
            image.Object.SetActive(true);
            loadedCharacterImageName = path;
        });
    }

    /// <summary>Loads the ride's picture; true when the ride shows a character's picture instead.</summary>
    private bool SetRideImage(Image image, string rideId)
    {
        var row = GameController.DataSheet?.Rides.GetRideByIdentifier(rideId);
        if (row == null || !row.available || ResourceLoader.Instance is not { } loader) return false;
        var path = row.GetLargeImagePath();
        loader.LoadSprite(path, loaded =>
        {
            if (!image.IsAlive) return;
            // Only a Sprite result changes the ride's picture; with any other result the previous
            // sprite and material stay.
            if (loaded is Sprite sprite)
            {
                image.Material = row.shadingType.GetMaterial();
                image.Sprite = sprite;
                image.Object.SetActive(true);
            }
            loadedRideImageName = path;
        });
        // Decided from the ride's data row, so the answer does not depend on the load's result.
        return !string.IsNullOrEmpty(row.characterIconOverride);
    }

    public override void Back()
    {
        // A second Back without a new row skips the cleanup, because the first one cleared
        // cellData.
        if (cellData != null)
        {
            // Hidden so that the next opening does not show the previous racers while its own
            // pictures load; the load callbacks activate the images again.
            foreach (var image in new[] { playerRideImage, playerCharacterImage, opponentRideImage, opponentCharacterImage }) image?.Object.SetActive(false);
            var loader = ResourceLoader.Instance;
            if (loadedCharacterImageName.Length > 0) loader?.Unload(loadedCharacterImageName, false);
            if (loadedRideImageName.Length > 0) loader?.Unload(loadedRideImageName, false);
        }
        cellData = null;
        base.Back();
    }
}
