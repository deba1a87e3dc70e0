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

    /// <summary>The panel of the loaded selection screen, or null.</summary>
    public static FallbackAd? Current => CurrentPanel<FallbackAd>.Get();

    protected override bool IsAfterLevel => false;
    protected override float CountdownSeconds => CountdownValue;
    protected override string SisterLinkPath => "ShopReward";

    protected override void OnCreated() => CurrentPanel<FallbackAd>.Set(this);

    protected override void OnDestroyed() => CurrentPanel<FallbackAd>.Clear(this);

    /// <summary>Opens the panel for the skin the player earns by videos.</summary>
    public void showFallbackAd(string currentViewingSkinIdentifier) => Open(currentViewingSkinIdentifier);

    protected override void OnCountdownEnded()
    {
        multipleAdsReward(temp_id);
        NextVideo = (NextVideo + 1) % 3;
    }

    /// <summary>The index (0 for Ride1_ads) of an ad-unlockable skin of the edition, or -1.</summary>
    public static int AdSkinIndex(string identifier, GameType edition)
    {
        var rides = CountedVideoRides.For(edition);
        for (int i = 0; i < rides.Count; i++)
            if (string.Equals(rides[i], identifier, StringComparison.Ordinal)) return i;
        return -1;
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
        if (CountedVideoRides.TryGetField(currentViewingSkinIdentifier, out int field))
        {
            int left = CountedVideoRides.GetVideosLeft(save, field);
            if (left < 2) save.RideUnlocks.UnlockRide(currentViewingSkinIdentifier, UnlockReason, "Ride Selection");
            else CountedVideoRides.SetVideosLeft(save, field, left - 1);
        }
        else if (screen?.SelectionType == SelectionType.Ride) save.RideUnlocks.UnlockRide(currentViewingSkinIdentifier, UnlockReason, "Ride Selection");
        else if (screen?.SelectionType == SelectionType.Character) save.CharacterUnlocks.UnlockCharacter(currentViewingSkinIdentifier, UnlockReason, "Character Selection");
        if (screen != null)
        {
            // A ride still counting its videos stays unselected until the last one unlocks it.
            var owned = screen.GetOwnedSelectable(currentViewingSkinIdentifier);
            if (owned != null) screen.SaveSkinSelection(false);
            screen.currentVisualData = screen.GetDataSelectable(currentViewingSkinIdentifier);
            screen.currentPlayerSelectableUnlock = owned;
        }
        GameController.SaveLocalPlayerData();
        screen?.UpdateUserValues(true);
    }
}
