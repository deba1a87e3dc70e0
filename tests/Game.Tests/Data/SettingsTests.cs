/*
 * Checks how game settings and remote settings are read: conversion of the texts, answers for
 * missing or malformed values, promotion orders and the choice of columns for each edition.
 * Settings builds a model from a few key and value rows, and Record builds one remote record, so
 * odd input can be tried without a whole sheet. Other tests read the built-in data that
 * GameTestHost loads. The host also collects log messages, which several tests inspect, because a
 * bad setting is reported there and not by an exception.
 */
using Engine.Platform;
using Game.Core;
using Game.Services.Promo;
using Game.Data.Player;
using Game.Data.Settings;
using Game.Data.Sheet;

namespace Game.Tests.Data;

public class SettingsTests
{
    /// <summary>How each setting is read (the setting table's "read as" column).</summary>
    private static readonly Dictionary<DataSettingIdentifier, string> Kinds = new()
    {
        [DataSettingIdentifier.AdsBannerEnabled] = "bool", [DataSettingIdentifier.AdsInterstitialEnabled] = "bool",
        [DataSettingIdentifier.DailychallengeRetryForFree] = "bool", [DataSettingIdentifier.NoDiamondsShowPurchaseDiamonds] = "bool",
        [DataSettingIdentifier.ShowAdAfterGameResults] = "bool",
        [DataSettingIdentifier.AllPackPreviewIDPriority] = "text", [DataSettingIdentifier.ChestDuplicateGoldCompensation] = "text",
        [DataSettingIdentifier.FallbackCharacterIdentifier] = "text", [DataSettingIdentifier.FallbackRideIdentifier] = "text",
        [DataSettingIdentifier.GhostOverrideCharacters] = "text", [DataSettingIdentifier.GhostOverrideRides] = "text",
        [DataSettingIdentifier.PackPreviewOrderByID] = "list", [DataSettingIdentifier.PromotypesRewardedAdsOrder] = "text",
        [DataSettingIdentifier.UCLStar1Requirement] = "long", [DataSettingIdentifier.UCLStar2Requirement] = "long", [DataSettingIdentifier.UCLStar3Requirement] = "long",
        [DataSettingIdentifier.CrossPromoVideoCountdown] = "unread", [DataSettingIdentifier.ForcedRecommendedRideOrCharacterFemale] = "unread",
        [DataSettingIdentifier.ForcedRecommendedRideOrCharacterMale] = "unread", [DataSettingIdentifier.ForcedRecommendedTryoutForFree] = "unread",
        [DataSettingIdentifier.ShowAdWhenReturnToMenu] = "unread", [DataSettingIdentifier.ShowForcedRecommendedRideOrCharacterAfterLevels] = "unread",
        [DataSettingIdentifier.WorldmapBoysPackID] = "unread", [DataSettingIdentifier.WorldmapGirlsPackID] = "unread",
    };

    [Fact]
    public void EverySettingOfTheBuiltInSheetAnswersItsGetter()
    {
        using var host = new GameTestHost(loadData: true);
        var settings = GameTestHost.Sheet.Settings;
        var identifiers = Enum.GetValues<DataSettingIdentifier>();
        // Pins the number of settings, so adding one fails here until its kind has been
        // considered. Without an entry in Kinds, a setting is read as an int.
        Assert.Equal(57, identifiers.Length);
        foreach (var id in identifiers)
        {
            Assert.True(settings.TryGetValue(id, out var text), $"no setting {id}");
            switch (Kinds.GetValueOrDefault(id, "int"))
            {
                // Stricter than GetBool, which would quietly read any other text as false. The
                // getter is still called, so that an error it logs is caught by the check at the
                // end.
                case "bool": Assert.True(text is "true" or "false", $"{id} = '{text}'"); settings.GetBool(id); break;
                case "long": Assert.True(settings.GetLong(id) > 0, id.ToString()); break;
                case "int": Assert.True(settings.TryGetInt(id, out _), $"{id} = '{text}' is no int"); break;
                // An index past the end gives -1, so this requires at least one entry in the list,
                // though not a numeric one, since such an entry gives 0.
                case "list": Assert.True(settings.GetNumberInCommaSeparatedString(id, 0) >= 0); break;
                // Handles both "text" and "unread" settings; all that matters is that the call
                // logs nothing.
                default: settings.GetString(id); break;
            }
        }
        Assert.Equal((90L, 70L, 55L), settings.GetUCLStarRequirements());
        // The built-in sheet names no override ghosts, and the random pick from an empty list has
        // to give an empty string.
        Assert.Equal("", settings.GetRandomOverrideGhostCharacter());
        Assert.Equal("", settings.GetRandomOverrideGhostRide());
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// Makes a model from the given rows only, in their order, independent of the sheet the host
    /// has loaded.
    /// </summary>
    private static DataSettingsModel Settings(params (string key, string value)[] rows) =>
        new(rows.Select(r => new RawDataSetting { key = r.key, value = r.value }).ToList());

    /// <summary>
    /// Case is ignored but spaces are not trimmed, so " true" is false, and other common spellings
    /// such as "1" or "yes" are false too.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData(" true", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void BoolSettingIsTrueOnlyForTheWordTrue(string value, bool expected)
    {
        using var host = new GameTestHost(loadData: true);
        Assert.Equal(expected, Settings(("ads_banner_enabled", value)).GetBool(DataSettingIdentifier.AdsBannerEnabled));
    }

    [Fact]
    public void CommaListItemsByIndex()
    {
        using var host = new GameTestHost(loadData: true);
        var settings = Settings(("packpreview_order_by_id", "4, 7,x"));
        // Entries are trimmed, so " 7" reads as 7. An entry that is no number gives 0, and an
        // index past the end gives -1, which lets a caller tell the end of the list from a bad
        // entry.
        Assert.Equal(new[] { 4, 7, 0, -1 }, Enumerable.Range(0, 4).Select(i => settings.GetNumberInCommaSeparatedString(DataSettingIdentifier.PackPreviewOrderByID, i)));
    }

    [Fact]
    public void KeysIgnoreCaseAndTheFirstRowWins()
    {
        using var host = new GameTestHost(loadData: true);
        // Both rows map to the same setting once case is ignored. The first one gives 4, and the
        // later 9 neither replaces it nor throws as a duplicate.
        var settings = Settings(("MAX_BOOST_CHAIN", "4"), ("max_boost_chain", "9"));
        Assert.Equal(4, settings.GetInt(DataSettingIdentifier.MaxBoostChain));
    }

    [Fact]
    public void MissingOrNonNumericSettingsAnswerNeutrallyWithAnError()
    {
        using var host = new GameTestHost(loadData: true);
        var settings = Settings(("max_boost_chain", "many"));
        Assert.Equal(0, settings.GetInt(DataSettingIdentifier.MaxBoostChain));
        // The Try form reports the failure and still sets the out value to 0.
        Assert.False(settings.TryGetInt(DataSettingIdentifier.MaxBoostChain, out var n));
        Assert.Equal(0, n);
        Assert.False(settings.TryGetInt(DataSettingIdentifier.TryoutPopupDiamondsCost, out _));
        Assert.Equal("", settings.GetString(DataSettingIdentifier.TryoutPopupDiamondsCost));
        // The four failing lookups above leave two errors in total, so not every failure is
        // logged. Changing which getters report a problem changes this count.
        Assert.Equal(2, host.Errors.Count());
    }

    /// <summary>
    /// The rows mix cross promotions with other promotion types, with and without spaces after the
    /// commas, as entries are trimmed before they are compared.
    /// </summary>
    [Theory]
    [InlineData("KZ, ANIMATEDPACK")]
    [InlineData("QVN,DAILYCHALLENGE,BZ,KZOSTRA,RATE")]
    public void RewardedAdOrderKnowsOnlyTheCrossPromotions(string order)
    {
        using var host = new GameTestHost(loadData: true);
        var settings = Settings(("promotypes_rewarded_ads_order", order));
        var items = order.Split(',').Select(s => s.Trim()).ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            // Codes have to match as a whole, so "KZOSTRA" is not taken for "KZ". Entries outside
            // the four codes, such as RATE or DAILYCHALLENGE, give Unkown but keep their index.
            var expected = items[i] switch { "QVN" => PromoType.Quorvane, "BZ" => PromoType.BrenvoltZorraPromo, "KZ" => PromoType.KelvanZorra, "KZOSTRA" => PromoType.KelvanZorraOstra, _ => PromoType.Unkown };
            Assert.Equal(expected, settings.GetRewardedAdForIndex(i));
        }
    }

    [Fact]
    public void PromotionOrderComesFromTheRemoteSettingAndWraps()
    {
        using var host = new GameTestHost(loadData: true);
        var settings = GameTestHost.Sheet.Settings;
        // The built-in default order: ANIMATEDPACK, DAILYCHALLENGE, KZ, ANIMATEDPACK, KZOSTRA.
        var expected = new[] { PromoType.AnimatedPack, PromoType.DailychallengePromo, PromoType.KelvanZorra, PromoType.AnimatedPack, PromoType.KelvanZorraOstra, PromoType.AnimatedPack, PromoType.DailychallengePromo };
        // The index wraps at the length of the list: with five entries, index 5 is entry 0 again
        // and index 6 is entry 1.
        Assert.Equal(expected, Enumerable.Range(0, 7).Select(settings.GetPromotypeForIndex));
    }

    [Fact]
    public void FallbackPackFollowsTheSelectedCharactersSex()
    {
        using var host = new GameTestHost(loadData: true);
        var settings = GameTestHost.Sheet.Settings;
        // The fallback pack is worked out on each call from the current selection, so changing the
        // skin on the same settings object changes the answer from 2 to 1.
        GameTestHost.Player.CharacterSkinSelections.SelectSkin("CH_Lifeguard_Skin01");
        Assert.Equal(2, settings.GetFallbackPackPromotion());
        GameTestHost.Player.CharacterSkinSelections.SelectSkin("CH_Surfer_Skin01");
        Assert.Equal(1, settings.GetFallbackPackPromotion());
    }

    [Fact]
    public void EveryRemoteSettingGetterAnswersTheEditionsDefault()
    {
        // The getters are static and read the loaded remote settings model, so the host must exist
        // before the first one is called.
        using var host = new GameTestHost(loadData: true);
        Assert.True(RemoteSettingsUtil.ShouldShowPromoBanner());
        // The order is stored as one comma-separated text and comes back split, with the repeated
        // entry kept.
        Assert.Equal(new[] { "ANIMATEDPACK", "DAILYCHALLENGE", "KZ", "ANIMATEDPACK", "KZOSTRA" }, RemoteSettingsUtil.PromoTypeOrderPerLevel());
        Assert.False(RemoteSettingsUtil.ShouldDisableDailyChallengeForSegment());
        Assert.True(RemoteSettingsUtil.StarterpackEnabledForAllCountries());
        Assert.True(RemoteSettingsUtil.WatchAdForDiamondsEnabled());
        Assert.False(RemoteSettingsUtil.DisablePopupWhenComingFromMainmenu());
        Assert.Equal(3, RemoteSettingsUtil.NumberOfRacesBeforeAdsEnabled());
        Assert.True(RemoteSettingsUtil.AllowStatUpgradesWithAds());
        Assert.False(RemoteSettingsUtil.ShowUpgradeScreenPostResults());
        Assert.True(RemoteSettingsUtil.ShowSpecialOfferPostResults());
        Assert.True(RemoteSettingsUtil.EnableDynamicIngameCamera());
        Assert.Equal(4, RemoteSettingsUtil.InterstitialsBetweenCrossPromos());
        Assert.False(RemoteSettingsUtil.ShouldUseQuickScreenFlow());
        Assert.Equal(5, RemoteSettingsUtil.MaxConsecutiveLevels());
        Assert.False(RemoteSettingsUtil.FinishByDistanceIsEnabled());
        Assert.True(RemoteSettingsUtil.EnableLockedRideBuyWithDiamonds());
        Assert.True(RemoteSettingsUtil.ShouldEnableGhostOpponents());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Builds a record whose columns differ by edition, so the value that comes out tells which
    /// column was read. The last edition's default is left empty on purpose, and the identifier is
    /// written in lower case with spaces to show that it still maps to its enum value.
    /// </summary>
    private static RemoteSettingsRecord Record(string og, string ostra, string bz, GameType edition)
    {
        var record = new RemoteSettingsRecord(new RemoteSettingsRecordRaw
        {
            identifier = "use quick screen flow", remotesettingskey = "engine_key",
            firebaseconfigkeyog = og, firebaseconfigkeyostra = ostra, firebaseconfigkeybrenvolt = bz,
            defaultvalueog = "og", defaultvalueostra = "ostra", defaultvaluebrenvolt = "",
        });
        // The edition's key and default are picked here, so a record must be parsed before those
        // fields are read.
        record.ParseForEdition(edition);
        return record;
    }

    [Fact]
    public void EachEditionReadsItsOwnColumns()
    {
        var ostra = Record("k_og", "k_ostra", "k_bz", GameType.Ostra);
        Assert.Equal((RemoteSettingsIdentifier.UseQuickScreenFlow, "k_ostra", "ostra", true), (ostra.identifier, ostra.firebaseConfigKey, ostra.defaultValue, ostra.useFirebaseConfig));
        var bz = Record("k_og", "k_ostra", "", GameType.BrenvoltZorra);
        // An empty key column turns the remote config off for that edition, while the key shared
        // by the editions is still filled in.
        Assert.Equal(("engine_key", false), (bz.remoteSettingsKey, bz.useFirebaseConfig));
    }

    [Fact]
    public void DefaultValuesHoldTheRemoteKeysOfTheEditionWithFalseForEmpty()
    {
        using var host = new GameTestHost(loadData: true);
        var model = Game.Data.SheetAssets.DataSheetManager.RemoteSettingsModel;
        // The result is keyed by the remote key of the running edition, not by the setting's
        // identifier, so all keys have to carry the "bz_" prefix.
        var defaults = model.GetDefaultValues();
        Assert.Equal("true", defaults["bz_show_promo_banner"]);
        Assert.Equal(14, defaults.Count);
        Assert.DoesNotContain(defaults.Keys, k => !k.StartsWith("bz_"));
        // The defaults are also written to the log as one message, with a line break after the
        // heading and one line per key.
        Assert.Contains(host.Host.Log, e => e.Message.StartsWith("remoteSettingsModel:GetDefaultValues -- defaultsettings: \nbz_show_promo_banner = 'true'"));
        // The nested braces add to the list the model already has instead of assigning a new one.
        // The record has a key but no default value.
        var empty = new RemoteSettingsModel { dataSheetRecordsRaw = { new RemoteSettingsRecordRaw { identifier = "Use Quick Screen Flow", firebaseconfigkeybrenvolt = "bz_q" } } };
        // Both loading steps are needed, in this order, before the model can answer from the raw
        // record.
        empty.LoadBaseRawData();
        empty.LoadRawData();
        // A missing default is handed over as the text "false" rather than an empty string, and
        // GetBool agrees with it.
        Assert.Equal("false", empty.GetDefaultValues()["bz_q"]);
        Assert.False(empty.GetBool(RemoteSettingsIdentifier.UseQuickScreenFlow));
    }
}
