/*
 * Gives callers a named getter for a setting, so they need to know neither its identifier nor its
 * type. Each getter passes a fixed identifier to the current RemoteSettingsModel, which reads the
 * remote value anew and falls back to the sheet's default. TryGetBool is the tolerant way in, for
 * callers that may run before the world or the sheets exist.
 */
using Game.Data.SheetAssets;

namespace Game.Data.Settings;

/// <summary>One typed getter per remote setting the game reads.</summary>
public static class RemoteSettingsUtil
{
    /// <summary>
    /// Fetched at every use rather than stored, so the getters follow whatever model the manager
    /// holds now.
    /// </summary>
    private static RemoteSettingsModel Model => DataSheetManager.RemoteSettingsModel;

    /// <summary>A bool setting without throwing: false (and <paramref name="value"/> false) outside a world, without the sheet assets or without the setting's row.</summary>
    public static bool TryGetBool(RemoteSettingsIdentifier identifier, out bool value)
    {
        // Set first because a null model ends the return expression before TryGetBool can assign
        // it.
        value = false;
        // HasCurrent is tested before the manager is touched, and a missing manager or model also
        // ends up as null.
        var model = Engine.Core.World.HasCurrent ? DataSheetManager.Instance?.RemoteSettingsModelInternal : null;
        return model != null && model.TryGetBool(identifier, out value);
    }

    /// <summary>
    /// For a value from the engine's settings or the sheet default, only "true" in any letter case
    /// counts; "1" or "yes" reads as false.
    /// </summary>
    public static bool ShouldShowPromoBanner() => Model.GetBool(RemoteSettingsIdentifier.ShouldShowPromoBanner);
    /// <summary>
    /// Builds a new list at each call, so changing the result does not affect the setting.
    /// </summary>
    public static List<string> PromoTypeOrderPerLevel() => Model.GetStringCollection(RemoteSettingsIdentifier.PromoTypesPerLevel);
    /// <summary>
    /// Here true switches the feature off, so an empty default leaves the daily challenge enabled.
    /// </summary>
    public static bool ShouldDisableDailyChallengeForSegment() => Model.GetBool(RemoteSettingsIdentifier.DisableDailyChallengeForSegment);
    public static bool StarterpackEnabledForAllCountries() => Model.GetBool(RemoteSettingsIdentifier.StarterpackEnabledForAllCountries);
    public static bool WatchAdForDiamondsEnabled() => Model.GetBool(RemoteSettingsIdentifier.WatchAdForDiamondsEnabled);
    public static bool DisablePopupWhenComingFromMainmenu() => Model.GetBool(RemoteSettingsIdentifier.DisablePopupWhenComingFromMainmenu);
    /// <summary>
    /// The default is parsed before any lookup; one that is not an integer logs an error and makes
    /// the fallback 0.
    /// </summary>
    public static int NumberOfRacesBeforeAdsEnabled() => Model.GetInt(RemoteSettingsIdentifier.NumberOfRacesBeforeAdsEnabled);
    public static bool AllowStatUpgradesWithAds() => Model.GetBool(RemoteSettingsIdentifier.AllowStatUpgradesWithAds);
    public static bool ShowUpgradeScreenPostResults() => Model.GetBool(RemoteSettingsIdentifier.ShowUpgradeScreenPostResults);
    public static bool ShowSpecialOfferPostResults() => Model.GetBool(RemoteSettingsIdentifier.ShowSpecialOfferPostResults);
    public static bool EnableDynamicIngameCamera() => Model.GetBool(RemoteSettingsIdentifier.EnableDynamicInGameCamera);
    public static int InterstitialsBetweenCrossPromos() => Model.GetInt(RemoteSettingsIdentifier.InterstitialsBetweenCrossPromos);
    public static bool ShouldUseQuickScreenFlow() => Model.GetBool(RemoteSettingsIdentifier.UseQuickScreenFlow);
    public static int MaxConsecutiveLevels() => Model.GetInt(RemoteSettingsIdentifier.MaxLevelsPlayedBeforeVisitRideselection);
    public static bool FinishByDistanceIsEnabled() => Model.GetBool(RemoteSettingsIdentifier.EnableFinishByDistanceOption);
    public static bool EnableLockedRideBuyWithDiamonds() => Model.GetBool(RemoteSettingsIdentifier.EnableLockedRidesPurhcaseWithDiamonds);
    public static bool ShouldEnableGhostOpponents() => Model.GetBool(RemoteSettingsIdentifier.EnableGhostCompetition);
}
