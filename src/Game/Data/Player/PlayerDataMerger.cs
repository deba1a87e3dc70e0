/*
 * Builds one new save out of the local and the server's copy, choosing a rule for each field: the
 * local value, either flag being set, the higher count, a union, or the sub-model's own Merge.
 * Both saves are migrated first, then the root fields, sub-models and remaining counters are
 * filled in. The sub-model merges queue wallet events along the way, and these are sent at the
 * end. The inputs should not be used as independent saves afterwards, because the result shares
 * lists and records with them.
 */
using Game.Services.Wallet;

namespace Game.Data.Player;

/// <summary>Joins the local save (primary) with the server's copy (secondary) field by field.</summary>
internal static class PlayerDataMerger
{
    public static PlayerData Merge(PlayerData primary, PlayerData secondary)
    {
        // Migration comes before the first field is read, so that the rules below compare two
        // saves brought to the same edition.
        PlayerDataMigrator.MigrateForEdition(primary, KZConstants.GAME_TYPE);
        PlayerDataMigrator.MigrateForEdition(secondary, KZConstants.GAME_TYPE);
        // Starts from a fresh save's defaults. A saved field added to PlayerData needs a line here
        // or in KeepLocalRootState, or each merge resets it.
        var merged = new PlayerData();

        merged.navigateToToken = primary.navigateToToken;
        merged.navigateToTokenTwo = primary.navigateToTokenTwo;
        merged.PreviewPackToShowIndex = primary.PreviewPackToShowIndex;
        merged.PromotypeToShowIndex = primary.PromotypeToShowIndex;
        merged.DidUserRateApp = primary.DidUserRateApp || secondary.DidUserRateApp;
        merged.DidUserSeeAppList = MergeAppList(primary, secondary);
        merged.starterPackGameVersion = primary.starterPackGameVersion;
        merged.CanShowPopups = primary.CanShowPopups || secondary.CanShowPopups;
        merged.LoginToken = primary.LoginToken;
        merged.activeControlType = primary.activeControlType;
        merged.purchasedAnyIAP = primary.purchasedAnyIAP || secondary.purchasedAnyIAP;
        // Must follow the two assignments above, because the observables take their starting
        // values from activeControlType and purchasedAnyIAP at this moment. Hooked up earlier,
        // they would start from the defaults, and writing the plain fields later would not update
        // them.
        merged.HookUpEventVariables();
        // Unknown means no choice was made, so only then does the server's value count.
        merged.FirstChosenCharacterSex = primary.FirstChosenCharacterSex != Sex.Unknown ? primary.FirstChosenCharacterSex : secondary.FirstChosenCharacterSex;
        merged.ShouldAwardConsumables = primary.ShouldAwardConsumables || secondary.ShouldAwardConsumables;
        merged.previousRandomPowerupIdentifier = string.IsNullOrEmpty(primary.previousRandomPowerupIdentifier)
            ? secondary.previousRandomPowerupIdentifier : primary.previousRandomPowerupIdentifier;

        merged.TryOuts = PlayerTryOutModel.Merge(primary.TryOuts, secondary.TryOuts);
        merged.CharacterSkinSelections = PlayerSkinSelectionModel.Merge(primary.CharacterSkinSelections, secondary.CharacterSkinSelections);
        merged.RideSkinSelections = PlayerSkinSelectionModel.Merge(primary.RideSkinSelections, secondary.RideSkinSelections);
        merged.CharacterUnlocks = PlayerCharacterUnlockModel.Merge(primary.CharacterUnlocks, secondary.CharacterUnlocks);
        merged.RideUnlocks = PlayerRideUnlockModel.Merge(primary.RideUnlocks, secondary.RideUnlocks);
        // This raises the currency event while the merged save is still being filled, so listeners
        // run in the middle of the merge.
        merged.Currencies = PlayerCurrencyModel.Merge(primary.Currencies, secondary.Currencies);
        merged.Experience = PlayerExperienceModel.Merge(primary.Experience, secondary.Experience);
        merged.LevelScores = PlayerLevelScoreModel.Merge(primary.LevelScores, secondary.LevelScores);
        merged.CooldownTimes = PlayerCooldownTimesModel.Merge(primary.CooldownTimes, secondary.CooldownTimes);
        merged.DailyLogins = PlayerDailyLoginModel.Merge(primary.DailyLogins, secondary.DailyLogins);
        // For an achievement in both saves the higher progress is written into the local save's
        // own record, so this step changes the primary input too. The cooldown merge does the same
        // with the later time stamp.
        merged.Achievements = PlayerAchievementModel.Merge(primary.Achievements, secondary.Achievements);
        merged.WorldmapUnlocks = PlayerWorldmapUnlocksModel.Merge(primary.WorldmapUnlocks, secondary.WorldmapUnlocks);
        merged.Packs = PlayerPackDataModel.Merge(primary.Packs, secondary.Packs);
        merged.Powerups = PlayerPowerupModel.Merge(primary.Powerups, secondary.Powerups) ?? new PlayerPowerupModel();

        merged.musicVolume = primary.musicVolume;
        merged.sfxVolume = primary.sfxVolume;
        merged.selectedLevelIndex = primary.selectedLevelIndex;
        // The result is stamped with the running app's version, whichever versions the two saves
        // carry.
        merged.PlayerDataGameVersion = Engine.Platform.AppInfo.Version;
        merged.lastBoughtOffersPerGameVersion = primary.lastBoughtOffersPerGameVersion;
        // Ids from both sides are kept, since a lost one could let a store transaction be granted
        // twice. Local A, B and server B, C give A, B, C. An empty result becomes null, which
        // keeps the field out of the save file.
        var granted = (primary.grantedStoreTransactions ?? new List<string>()).Union(secondary.grantedStoreTransactions ?? new List<string>(), StringComparer.Ordinal).ToList();
        merged.grantedStoreTransactions = granted.Count > 0 ? granted : null;
        merged.NumberOfTimesStartedAnyRace = primary.NumberOfTimesStartedAnyRace;
        merged.NumberOfTimesStartedDailyChallenge = primary.NumberOfTimesStartedDailyChallenge;
        merged.NumberOfTimesStartedNormalRace = primary.NumberOfTimesStartedNormalRace;
        merged.PreviousDailyChallengeLeaguesRanksUnlockedToday = primary.PreviousDailyChallengeLeaguesRanksUnlockedToday;
        merged.PlayerSuperHeroPowerupSelection = PlayerSuperHeroPowerupSelectionModel.Merge(primary.PlayerSuperHeroPowerupSelection, secondary.PlayerSuperHeroPowerupSelection);
        merged.PlayerStatistics = PlayerStatisticsModel.Merge(primary.PlayerStatistics, secondary.PlayerStatistics);
        merged.LevelEditorModel = Levels.LevelEditorModel.Merge(primary.LevelEditorModel, secondary.LevelEditorModel);
        merged.userProfileModel = UserProfileModel.Merge(primary.userProfileModel, secondary.userProfileModel);

        KeepLocalRootState(merged, primary, secondary);
        // Comes after the sub-model merges, so the wallet entries they queued under the merge
        // reason are there to be sent.
        VostrelWalletUtil.SendWalletEvent(VostrelWalletUtil.Reason_Merge);
        return merged;
    }

    /// <summary>
    /// The root flags and counters the merge table leaves out are kept from the local save rather than reset
    /// to a fresh save's defaults; the tutorial counts as played when either save played it.
    /// </summary>
    private static void KeepLocalRootState(PlayerData merged, PlayerData primary, PlayerData secondary)
    {
        merged.didPlayTutorial = primary.didPlayTutorial || secondary.didPlayTutorial;
        // The higher count is taken, not the sum: 12 and 30 give 30.
        merged.timesApplicationStarted = Math.Max(primary.timesApplicationStarted, secondary.timesApplicationStarted);
        merged.DaynumberDailyChallenge = primary.DaynumberDailyChallenge;
        // The local value stands even where the server's differs. Without these lines a local
        // Ride4_ads of 2 would return to its default of 8.
        merged.Ride1_ads = primary.Ride1_ads;
        merged.Ride2_ads = primary.Ride2_ads;
        merged.Ride3_ads = primary.Ride3_ads;
        merged.Ride4_ads = primary.Ride4_ads;
        merged.Ride5_ads = primary.Ride5_ads;
        merged.Ride6_ads = primary.Ride6_ads;
        merged.Ride7_ads = primary.Ride7_ads;
        merged.Ride8_ads = primary.Ride8_ads;
        merged.Ride9_ads = primary.Ride9_ads;
        merged.Ride10_ads = primary.Ride10_ads;
        merged.Ride11_ads = primary.Ride11_ads;
        merged.Event_coin_status = primary.Event_coin_status;
        merged.Event_slider_progress = primary.Event_slider_progress;
        merged.player_owns_golden_vehicle_1 = primary.player_owns_golden_vehicle_1;
        merged.ScheduledPushDay = primary.ScheduledPushDay;
        merged.MaxAllowedPushNotifications = primary.MaxAllowedPushNotifications;
        merged.PrizeWon = primary.PrizeWon;
        merged.EventStartTimeSeconds = primary.EventStartTimeSeconds;
        merged.HasUsedForcedTryoutToday = primary.HasUsedForcedTryoutToday;
    }

    /// <summary>
    /// Gathers the seen titles into a new list without duplicates, leaving both inputs' lists
    /// unchanged.
    /// </summary>
    private static List<CrossGameType> MergeAppList(PlayerData primary, PlayerData secondary)
    {
        var list = new List<CrossGameType>();
        void Add(CrossGameType title)
        {
            if (!list.Contains(title)) list.Add(title);
        }
        // The two single flags are turned into list entries here and are not copied to the merged
        // save, so the list alone carries them from then on. With the flag for title T set, a
        // local list of T, A and a server list of A, B give T, A, B.
        if (primary.DidUserHasSeenQuorvaneApp || secondary.DidUserHasSeenQuorvaneApp) Add(CrossGameType.Quorvane);
        if (primary.DidUserSeeBrenvolZorraApp || secondary.DidUserSeeBrenvolZorraApp) Add(CrossGameType.BrenvoltZorra);
        foreach (var title in primary.DidUserSeeAppList) Add(title);
        foreach (var title in secondary.DidUserSeeAppList) Add(title);
        return list;
    }
}
