using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Resources;
using Game.Race.Racer;
using Game.Screens.Menu.Effects;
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
    /// <summary>The opponent's four stat levels (balance, boost, acceleration, speed) against the player's.</summary>
    public Text? opponentStatsText, playerStatsText;
    [NotCopied] public Action<bool>? onWillRace, onWillObserve;
    [NotCopied] private Action? externalBackButtonAction;
    [NotCopied] public DailyChallengeCellData? cellData;
    [NotCopied] public string loadedCharacterImageName = "", loadedRideImageName = "";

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
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
    }

    public override void ViewDidAppear()
    {
        var row = cellData;
        if (row == null) return;
        var save = GameController.PlayerData;
        string character = Player.PlayerReference?.playerCharacterIdentifier is { Length: > 0 } c ? c : save.CharacterSkinSelections.GetSelectedIdentifier();
        string ride = Player.PlayerReference?.playerRideIdentifier is { Length: > 0 } r ? r : save.RideSkinSelections.GetSelectedIdentifier();
        if (playerCharacterImage != null) SetCharacterImage(playerCharacterImage, character);
        if (playerRideImage != null) playerRideImage.Enabled = !SetRideImage(playerRideImage, ride);
        if (playerStatsText != null)
        {
            var unlock = save.RideUnlocks.GetRideById(ride);
            int Level(Data.Upgrades.StatType s) => unlock?.GetUpgradeLevel(s) ?? 1;
            playerStatsText.Value = Stats(Level(Data.Upgrades.StatType.Balance), Level(Data.Upgrades.StatType.Boost), Level(Data.Upgrades.StatType.Acceleration), Level(Data.Upgrades.StatType.Speed));
        }
        if (opponentCharacterImage != null) SetCharacterImage(opponentCharacterImage, row.characterIdentifier);
        if (opponentRideImage != null) opponentRideImage.Enabled = !SetRideImage(opponentRideImage, row.RideIdentifier);
        if (opponentNameText != null) opponentNameText.Value = row.Name;
        if (opponentStatsText != null) opponentStatsText.Value = Stats(row.StatBalance, row.StatBoost, row.StatAcceleration, row.StatSpeed);
        Game.Services.Analytics.KZEvents.SetCurrentScreen("Replay Popup");
    }

    private static string Stats(int balance, int boost, int acceleration, int speed) =>
        string.Format(CultureInfo.InvariantCulture, "BALANCE {0}\nBOOST {1}\nACCELERATION {2}\nSPEED {3}", balance, boost, acceleration, speed);

    private void SetCharacterImage(Image image, string characterId)
    {
        var row = GameController.DataSheet?.Characters.GetCharacterByIdentifier(characterId);
        if (row == null || !row.available || ResourceLoader.Instance is not { } loader) return;
        var path = row.GetLargeImagePath();
        loader.LoadSprite(path, loaded =>
        {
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
            if (loaded is Sprite sprite)
            {
                image.Material = row.shadingType.GetMaterial();
                image.Sprite = sprite;
                image.Object.SetActive(true);
            }
            loadedRideImageName = path;
        });
        return !string.IsNullOrEmpty(row.characterIconOverride);
    }

    public override void Back()
    {
        if (cellData != null)
        {
            foreach (var image in new[] { playerRideImage, playerCharacterImage, opponentRideImage, opponentCharacterImage }) image?.Object.SetActive(false);
            var loader = ResourceLoader.Instance;
            if (loadedCharacterImageName.Length > 0) loader?.Unload(loadedCharacterImageName, false);
            if (loadedRideImageName.Length > 0) loader?.Unload(loadedRideImageName, false);
        }
        cellData = null;
        base.Back();
    }
}
