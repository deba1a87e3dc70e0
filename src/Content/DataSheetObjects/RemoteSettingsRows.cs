/*
 * Expands a table of settings into the remote settings sheet, one record per entry. An entry holds
 * an engine key, one remote key without a prefix and one default, and Build derives the three
 * edition keys and three edition defaults from them. Table order becomes the row index through
 * SheetAssetContent.Indexed. Defaults stay text here, whether they hold a flag, a number or a
 * list, so nothing in this code checks that a value can be parsed.
 */
using Game.Data.Settings;

namespace Content.DataSheetObjects;

/// <summary>The rows of the remote settings asset: per edition the remote key and the default.</summary>
internal static class RemoteSettingsRows
{
    // identifier, engine key, remote key (empty: read from the engine's remote settings), default
    private static readonly (RemoteSettingsIdentifier id, string engineKey, string remoteKey, string value)[] Rows =
    {
        (RemoteSettingsIdentifier.ShouldShowPromoBanner, "show_promo_banner", "show_promo_banner", "true"),
        (RemoteSettingsIdentifier.PromoTypesPerLevel, "promo_types_per_level", "promo_types_per_level", "ANIMATEDPACK, DAILYCHALLENGE, KZ, ANIMATEDPACK, KZOSTRA"),
        (RemoteSettingsIdentifier.DisableDailyChallengeForSegment, "disable_daily_challenge", "disable_daily_challenge", "false"),
        (RemoteSettingsIdentifier.EnableGhostRacingForSegment, "enable_ghost_racing", "", "true"),
        (RemoteSettingsIdentifier.StarterpackEnabledForAllCountries, "starterpack_all_countries", "starterpack_all_countries", "true"),
        (RemoteSettingsIdentifier.WatchAdForDiamondsEnabled, "watch_ad_for_diamonds", "watch_ad_for_diamonds", "true"),
        (RemoteSettingsIdentifier.DisablePopupWhenComingFromMainmenu, "disable_popup_from_mainmenu", "disable_popup_from_mainmenu", "false"),
        (RemoteSettingsIdentifier.NumberOfRacesBeforeAdsEnabled, "races_before_ads", "races_before_ads", "3"),
        (RemoteSettingsIdentifier.AllowStatUpgradesWithAds, "stat_upgrades_with_ads", "stat_upgrades_with_ads", "true"),
        (RemoteSettingsIdentifier.ShowUpgradeScreenPostResults, "upgrade_screen_post_results", "", "false"),
        (RemoteSettingsIdentifier.ShowSpecialOfferPostResults, "special_offer_post_results", "", "true"),
        (RemoteSettingsIdentifier.EnableDynamicInGameCamera, "dynamic_ingame_camera", "dynamic_ingame_camera", "true"),
        (RemoteSettingsIdentifier.InterstitialsBetweenCrossPromos, "interstitials_between_crosspromos", "interstitials_between_crosspromos", "4"),
        (RemoteSettingsIdentifier.UseQuickScreenFlow, "quick_screen_flow", "quick_screen_flow", "false"),
        (RemoteSettingsIdentifier.MaxLevelsPlayedBeforeVisitRideselection, "max_levels_before_rideselection", "", "5"),
        (RemoteSettingsIdentifier.EnableFinishByDistanceOption, "finish_by_distance", "finish_by_distance", "false"),
        (RemoteSettingsIdentifier.EnableLockedRidesPurhcaseWithDiamonds, "locked_rides_for_diamonds", "locked_rides_for_diamonds", "true"),
        (RemoteSettingsIdentifier.EnableGhostCompetition, "ghost_competition", "ghost_competition", "true"),
    };

    /// <summary>
    /// An empty remote key must stay empty for each edition; prefixing it would leave a bare "kz_"
    /// that looks like a real key. "races_before_ads" becomes "kz_races_before_ads",
    /// "kzostra_races_before_ads" and "bz_races_before_ads", while EnableGhostRacingForSegment gets
    /// three empty keys and keeps only its engine key "enable_ghost_racing". The three defaults
    /// share one value, so giving an edition its own default needs another column in the table.
    /// </summary>
    public static RemoteSettingsModel Build() => new()
    {
        dataSheetRecordsRaw = SheetAssetContent.Indexed(Rows.Select(r => new RemoteSettingsRecordRaw
        {
            identifier = SheetAssetContent.Text(r.id),
            remotesettingskey = r.engineKey,
            firebaseconfigkeyog = r.remoteKey.Length == 0 ? "" : "kz_" + r.remoteKey,
            firebaseconfigkeyostra = r.remoteKey.Length == 0 ? "" : "kzostra_" + r.remoteKey,
            firebaseconfigkeybrenvolt = r.remoteKey.Length == 0 ? "" : "bz_" + r.remoteKey,
            defaultvalueog = r.value,
            defaultvalueostra = r.value,
            defaultvaluebrenvolt = r.value,
        })),
    };
}
