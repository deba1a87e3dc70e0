using Game.Core;
using Game.Core.Constants;
using Game.Data.Player;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Services.Promo;

/// <summary>
/// The video panel of the ride and character selection screen: its 15 s countdown counts as one watched
/// video towards the viewed skin, and each showing that runs to its end moves on to the next promoted title.
/// </summary>
public sealed class FallbackAd : FallbackAdPanel
{
    public const float CountdownValue = 15f;
    public const string UnlockReason = "Item Bought";

    /// <summary>The ad-unlockable ride skins per edition (Original, Ostra, BrenvoltZorra), one per counter Ride1_ads..Ride11_ads.</summary>
    private static readonly string?[][] AdSkins =
    {
        new[] { "RI_SwimmingTube_Skin07", "RI_Bananaboat_Skin01", "RI_SwimmingTube_Skin09", "RI_Surfboard_Skin01", "RI_Dolphin_Skin01", "RI_Shark_Skin01", "RI_Jetski_Skin02", "RI_Surfboard_Skin04", "RI_SwimmingTube_giraffe2", "RI_AirplaneOstra", "RI_SwimmingTube_tiger" },
        new[] { "RI_Skateboard_Skin02", "RI_Skateboard_Skin05", "RI_Skateboard_Skin03", "RI_Scooter_Skin01", "RI_Scooter_Skin03", "RI_Hovercraft_Skin03", "RI_Cars_Skin01", "RI_Bus_Skin01", "RI_RaceCar_Skin01", "RI_MonsterTruck_Skin02", null },
        new[] { "RI_Shark", "RI_Dog", "RI_Donut", "RI_Mermaid", "RI_Skateboard_Skin02", "RI_Trex", "RI_Dolphin", "RI_Broom", "RI_Trex_Fire", "RI_GreenTank_Gold", null },
    };

    private static FallbackAd? current;

    /// <summary>The panel of the loaded selection screen, or null.</summary>
    public static FallbackAd? Current => current != null && current.IsAlive ? current : null;

    protected override bool IsAfterLevel => false;
    protected override float CountdownSeconds => CountdownValue;
    protected override string SisterLinkPath => "ShopReward";

    protected override void OnCreated() => current = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Opens the panel for the skin the player earns by videos.</summary>
    public void showFallbackAd(string currentViewingSkinIdentifier) => Open(currentViewingSkinIdentifier);

    protected override void OnCountdownEnded()
    {
        multipleAdsReward(temp_id);
        NextVideo = (NextVideo + 1) % 3;
    }

    /// <summary>The index (0 for Ride1_ads) of an ad-unlockable skin of the edition, or -1.</summary>
    public static int AdSkinIndex(string identifier, GameType edition) => Array.IndexOf(AdSkins[(int)edition], identifier);

    /// <summary>The views still needed for the skin at <paramref name="index"/>.</summary>
    public static ref int AdCounter(PlayerData save, int index)
    {
        switch (index)
        {
            case 0: return ref save.Ride1_ads;
            case 1: return ref save.Ride2_ads;
            case 2: return ref save.Ride3_ads;
            case 3: return ref save.Ride4_ads;
            case 4: return ref save.Ride5_ads;
            case 5: return ref save.Ride6_ads;
            case 6: return ref save.Ride7_ads;
            case 7: return ref save.Ride8_ads;
            case 8: return ref save.Ride9_ads;
            case 9: return ref save.Ride10_ads;
            case 10: return ref save.Ride11_ads;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "no ad counter");
        }
    }

    /// <summary>
    /// Credits one watched video: an ad-unlockable skin of the edition unlocks on its counter's last view (the
    /// counter never drops below 1), any other item unlocks at once on the selection screen's tab; the screen
    /// then saves its selection, re-reads the item and refreshes, and the save is written.
    /// </summary>
    public void multipleAdsReward(string currentViewingSkinIdentifier)
    {
        var save = GameController.PlayerData;
        var screen = MainMenuViewControllerReferencer.SelectionViewController;
        int index = AdSkinIndex(currentViewingSkinIdentifier, KZConstants.GAME_TYPE);
        if (index >= 0)
        {
            ref int counter = ref AdCounter(save, index);
            if (counter < 2) save.RideUnlocks.UnlockRide(currentViewingSkinIdentifier, UnlockReason, "Ride Selection");
            else counter--;
        }
        else if (screen?.SelectionType == SelectionType.Ride) save.RideUnlocks.UnlockRide(currentViewingSkinIdentifier, UnlockReason, "Ride Selection");
        else if (screen?.SelectionType == SelectionType.Character) save.CharacterUnlocks.UnlockCharacter(currentViewingSkinIdentifier, UnlockReason, "Character Selection");
        if (screen != null)
        {
            screen.SaveSkinSelection(false);
            screen.currentVisualData = screen.GetDataSelectable(currentViewingSkinIdentifier);
            screen.currentPlayerSelectableUnlock = screen.GetOwnedSelectable(currentViewingSkinIdentifier);
        }
        GameController.SaveLocalPlayerData();
        screen?.UpdateUserValues(true);
    }
}
