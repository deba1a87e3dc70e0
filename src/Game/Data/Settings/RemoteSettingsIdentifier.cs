/*
 * Names the settings that RemoteSettingsModel looks up, with RemoteSettingsUtil offering typed
 * getters over many of them. The model casts a member to its number as the row's identifier, so
 * the explicit values must stay stable and the gaps between them are no error. The attribute text
 * is a separate label, which the model uses when it logs a bad default.
 */
using Game.Core;

namespace Game.Data.Settings;

/// <summary>The rows of the REMOTE SETTINGS sheet.</summary>
public enum RemoteSettingsIdentifier : ushort
{
    [Identifier("None")] None = 0,
    [Identifier("Should Show Promo Banner")] ShouldShowPromoBanner = 1,
    /// <summary>
    /// Read as a separated list whose items DataSettingsModel maps to promo types, wrapping round
    /// when the index passes the end.
    /// </summary>
    [Identifier("Promo Types Per Level")] PromoTypesPerLevel = 4,
    [Identifier("Disable Daily Challenge For Segment")] DisableDailyChallengeForSegment = 7,
    [Identifier("Enable Ghost Racing For Segment")] EnableGhostRacingForSegment = 8,
    [Identifier("Starterpack Enabled For All Countries")] StarterpackEnabledForAllCountries = 10,
    [Identifier("Watch Ad For Diamonds Enabled")] WatchAdForDiamondsEnabled = 11,
    [Identifier("Disable Popup When Coming From Mainmenu")] DisablePopupWhenComingFromMainmenu = 13,
    [Identifier("Number Of Races Before Ads Enabled")] NumberOfRacesBeforeAdsEnabled = 14,
    [Identifier("Allow Stat Upgrades With Ads")] AllowStatUpgradesWithAds = 15,
    [Identifier("Show Upgrade Screen Post Results")] ShowUpgradeScreenPostResults = 16,
    [Identifier("Show Special Offer Post Results")] ShowSpecialOfferPostResults = 17,
    [Identifier("Enable Dynamic InGameCamera")] EnableDynamicInGameCamera = 18,
    [Identifier("Interstitials Between Cross-Promos")] InterstitialsBetweenCrossPromos = 19,
    [Identifier("Use Quick Screen Flow")] UseQuickScreenFlow = 20,
    [Identifier("Max Levels Played Before Visit Rideselection")] MaxLevelsPlayedBeforeVisitRideselection = 21,
    [Identifier("Enable Finish By Distance Option")] EnableFinishByDistanceOption = 22,
    [Identifier("Enable Locked Rides Purhcase With Diamonds")] EnableLockedRidesPurhcaseWithDiamonds = 23,
    /// <summary>
    /// RemoteSettingsUtil.ShouldEnableGhostOpponents reads this setting, not
    /// EnableGhostRacingForSegment.
    /// </summary>
    [Identifier("Enable Ghost Competition")] EnableGhostCompetition = 24,
}
