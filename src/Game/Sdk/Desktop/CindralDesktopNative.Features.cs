/*
 * Fills the table that maps a native method's name to the handler answering it. A handler checks
 * its argument count, reads the arguments by type, changes the kept state through Change where
 * needed, and then returns a text or sends a message through Answer. Texts and Sends build the
 * handlers whose result is fixed; the others are written out because their answer depends on the
 * arguments or the current state. Ads take a longer path: PlayAd opens a panel, and the panel's
 * callback records the outcome and reports it to the game.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk.Desktop;

// The stand-in's answers to the platform features the game itself does not use: ids and users, the other
// ad kinds, daily bonus and images, user data and game states, log-in, tokens, server time, tiered events,
// asset bundles, localisation and the device's dialogs. The desktop has no daily bonus, tiered events or
// bundles, so those report "not available" as a device without them does. The economy, store packages,
// promotions and missions are the device's catalogue (CindralDesktopNative.PlayerData and .Catalogue).
public sealed partial class CindralDesktopNative
{
    /// <summary>
    /// PlayAd sets it and the ad's end clears it. Read it through AdPanel, which also treats a
    /// panel that is no longer open as none.
    /// </summary>
    private DeviceAdPanel? adPanel;

    /// <summary>The ad panel playing, or null.</summary>
    public DeviceAdPanel? AdPanel => adPanel != null && adPanel.IsOpen ? adPanel : null;

    /// <summary>
    /// Plays an ad: "AdStart", then the panel, then "AdFinished" with "close" when watched to the end and
    /// "dismiss" when closed before. A request while an ad plays fails with "AdNotAvailable".
    /// </summary>
    private void PlayAd(EnumAdType type)
    {
        var word = AdWord(type);
        // Silent mode stops before any message, so the game sees neither a start nor a refusal and
        // no panel opens.
        if (Mode == CindralNativeMode.Silent) return;
        if (Mode == CindralNativeMode.Errors || AdPanel != null)
        {
            messages.Send("AdNotAvailable", word);
            return;
        }
        messages.Send("AdStart", word);
        float seconds = type == EnumAdType.RewardVideo ? DeviceAdPanel.RewardVideoSeconds : DeviceAdPanel.InterstitialSeconds;
        // Runs when the ad ends. The field is cleared before "AdFinished" goes out, so the ad no
        // longer counts as playing by then. The reward is 1 only for a reward video watched to its
        // end; an interstitial, or a video closed early, reports 0.
        void Finished(bool watched)
        {
            adPanel = null;
            Change(s => { if (watched) s.adsWatched++; else s.adsClosed++; });
            messages.Send("AdFinished", AdFinishedJson(word, watched, type == EnumAdType.RewardVideo && watched ? 1 : 0));
        }
        // Without a running world there is no panel to show, so the ad counts as watched at once
        // and "AdStart" and "AdFinished" are both sent within this call.
        if (!World.HasCurrent) Finished(true);
        else adPanel = DeviceAdPanel.Open(type, seconds, Finished);
    }

    private static string AdWord(EnumAdType type) => CindralAndroidImplementation.AdTypeWord(type);

    /// <summary>
    /// Writes the payload of "AdFinished". A reward video watched to the end gives type
    /// "rewardVideo", reason "close" and reward 1; closed early, it gives reason "dismiss" and
    /// reward 0. The currency fields stay null in both cases.
    /// </summary>
    public static string AdFinishedJson(string type, bool watched, int reward)
    {
        var json = new StringBuilder("{\"type\":");
        JsonHelper.AppendText(json, type);
        json.Append(",\"reason\":\"").Append(watched ? "close" : "dismiss").Append("\",\"reward\":{\"currencyName\":null,\"currencyId\":null,\"reward\":")
            .Append(reward.ToString(CultureInfo.InvariantCulture)).Append("},\"network\":\"").Append(Network).Append("\"}");
        return json.ToString();
    }

    private static string Json(Action<StringBuilder> build)
    {
        var sb = new StringBuilder();
        build(sb);
        return sb.ToString();
    }

    /// <summary>
    /// Gives the value as a complete JSON literal, so callers place it in their JSON without quotes
    /// of their own.
    /// </summary>
    private static string Text(string? value)
    {
        var sb = new StringBuilder();
        JsonHelper.AppendText(sb, value);
        return sb.ToString();
    }

    /// <summary>
    /// Each part is itself a JSON text and goes through Text, so it arrives as a string inside the
    /// object and has to be parsed a second time. Dropping Text here would turn the strings into
    /// nested objects.
    /// </summary>
    private string UserDataJson() =>
        $"{{\"wallet\":{Text(WalletJson())},\"inventory\":{Text(InventoryJson())},\"containers\":{Text(ContainerProgressJson())},\"missions\":{Text(MissionProgressJson())}}}";

    /// <summary>
    /// Without a callback id the key is left out altogether, not sent as null. The error is
    /// inserted as raw JSON.
    /// </summary>
    private static string UserDataError(string? callbackId, CindralErrorMessage error) =>
        callbackId == null ? $"{{\"error\":{error.ToJson()}}}" : $"{{\"callbackId\":{Text(callbackId)},\"error\":{error.ToJson()}}}";

    /// <summary>
    /// Makes a handler that takes exactly this many texts and returns the same result each time.
    /// The values are read and dropped, so the call still passes through the typed reads.
    /// </summary>
    private static Func<NativeArgs, string?> Texts(int count, string? result = null) => a =>
    {
        a.Expect(count, count);
        for (int i = 0; i < count; i++) a.Text(i);
        return result;
    };

    /// <summary>
    /// Like Texts, but sends a message and returns null. The payloads are worked out once, when the
    /// table is filled, so this suits constant payloads only; an answer that depends on arguments,
    /// state or the clock must call Answer in its own handler.
    /// </summary>
    private Func<NativeArgs, string?> Sends(int texts, string method, string? payload = null, string? errorMethod = null, string? errorPayload = null) => a =>
    {
        Texts(texts)(a);
        Answer(method, payload, errorMethod, errorPayload);
        return null;
    };

    /// <summary>
    /// Entries are set by name, so a later one replaces an earlier one of the same name. That
    /// includes entries from AddPlayerDataOperations and AddCatalogueOperations, which write into
    /// the same table midway.
    /// </summary>
    private void AddFeatureOperations(Dictionary<string, Func<NativeArgs, string?>> ops)
    {
        // configuration, ids and users
        ops["confirmUserIdChange"] = Sends(0, "UserIdChangeCompleted");
        ops["requestGameConfig"] = Sends(0, "ConfigUpdated", null, "ConfigError", Error(CindralErrorMessage.ConfigServerError));
        ops["getConfigValue"] = Texts(1);
        ops["setUserId"] = a =>
        {
            a.Expect(2, 2);
            // Null becomes an empty text because an empty customUserId means "none set": getUserId
            // tests its length, and setPublicGameState refuses to store without it.
            string provider = a.Text(0) ?? "", id = a.Text(1) ?? "";
            Change(s => { s.userProvider = provider; s.customUserId = id; });
            return null;
        };
        // The fallback is looked up when the call comes, so "getCindralUserId" may be added to the
        // table after this entry. It gets the same argument list, already checked to be empty.
        ops["getUserId"] = a => { a.Expect(0, 0); var s = State; return s.customUserId.Length > 0 ? s.customUserId : operations["getCindralUserId"](a); };
        ops["getUserProvider"] = a => { a.Expect(0, 0); return State.userProvider; };
        ops["addExternalId"] = a =>
        {
            a.Expect(2, 2);
            // The partner is the key under which the id is kept, so null is refused, while a null
            // id is kept as an empty text. A second call for the same partner replaces its id.
            string partner = a.Text(0) ?? throw new ArgumentException("addExternalId: no partner"), id = a.Text(1) ?? "";
            Change(s => s.externalIds[partner] = id);
            return null;
        };
        ops["removeExternalId"] = a =>
        {
            var partner = a.Expect(1, 1).Text(0) ?? "";
            Change(s => s.externalIds.Remove(partner));
            return null;
        };
        ops["getFirebaseInstanceId"] = a =>
        {
            a.Expect(0, 0);
            // The check and the creation share one lock, so two threads cannot each make an id and
            // return different ones. The first call makes 32 hex digits and marks the state dirty;
            // later calls return the kept id.
            lock (gate)
            {
                if (state.instanceId.Length == 0)
                {
                    state.instanceId = Guid.NewGuid().ToString("N");
                    stateDirty = true;
                }
                return state.instanceId;
            }
        };
        ops["getFeatureVersionId"] = a => { a.Expect(1, 1).Text(0); return "0"; };

        // advertising
        ops["requestInterstitial"] = Sends(0, "AdAvailable", "interstitial", "AdNotAvailable", "interstitial");
        ops["requestMoreApps"] = Sends(0, "AdAvailable", "moreApps", "AdNotAvailable", "moreApps");
        ops["showInterstitial"] = a => { a.Expect(1, 1).Text(0); PlayAd(EnumAdType.Interstitial); return null; };
        ops["playMoreApps"] = a => { a.Expect(0, 0); PlayAd(EnumAdType.MoreApps); return null; };
        ops["isAdAvailable"] = a =>
        {
            var word = a.Expect(1, 1).Text(0);
            // A word outside the list, or null, is an argument error, whereas "unknown" is a valid
            // word that is answered with false. The other four are available whenever no ad is
            // playing.
            if (word is not ("rewardVideo" or "interstitial" or "moreApps" or "banner" or "unknown")) throw new ArgumentException($"isAdAvailable: unknown ad type \"{word}\"");
            return Word(word != "unknown" && AdPanel == null);
        };
        ops["setAdTestDevice"] = a => { var id = a.Expect(1, 1).Text(0) ?? ""; Change(s => s.adTestDevice = id); return null; };

        // promotions (the lists come with the device's catalogue)
        ops["showPromotionScreen"] = a => { a.Expect(1, 1).Int(0); return null; };

        // daily bonus, splash screens, images
        ops["requestDailyBonus"] = Sends(0, "DailyBonusNotAvailable", null, "DailyBonusError", Error(CindralErrorMessage.DailyBonusLoadError));
        ops["showDailyBonus"] = Sends(0, "DailyBonusNotAvailable", null, "DailyBonusError", Error(CindralErrorMessage.DailyBonusLoadError));
        ops["getDailyBonusConfig"] = Texts(0, "{\"url\":null,\"type\":null,\"days\":[]}");
        // The normal and the error answer are the same, since there is no bonus here that could be
        // collected.
        ops["collectDailyBonus"] = Sends(0, "DailyBonusError", Error(CindralErrorMessage.DailyBonusServerError), "DailyBonusError", Error(CindralErrorMessage.DailyBonusServerError));
        ops["showSplashScreen"] = Sends(0, "SplashScreenNotAvailable", null, "SplashScreenError", Error(CindralErrorMessage.SplashScreenLoadError));
        ops["getImagePath"] = Texts(1);
        // The arguments come as url, id, type. The id is read as a number but written as a text,
        // so 7 becomes "id":"7". Both answers report a failed load, and the context repeats the
        // request so that the game can tell which image is meant.
        ops["requestImage"] = a =>
        {
            a.Expect(3, 3);
            string? url = a.Text(0), type = a.Text(2);
            int id = a.Int(1);
            var context = $"{{\"imageType\":{Text(type)},\"id\":{Text(id.ToString(CultureInfo.InvariantCulture))},\"imageUrl\":{Text(url)}}}";
            Answer("ImageLoadFailed", $"{{\"imageContext\":{context},\"errorCode\":{Error(CindralErrorMessage.ImageLoadFailedError)}}}",
                "ImageLoadFailed", $"{{\"imageContext\":{context},\"errorCode\":{Error(CindralErrorMessage.ImageLoadFailedError)}}}");
            return null;
        };
        ops["clearDiskCache"] = Texts(0);
        ops["preloadItemAndBundleImages"] = Sends(0, "ImagePreloadingCompleted");

        // game data, packages, promotions, missions, the SDK wallet and inventory
        AddPlayerDataOperations(ops);
        AddCatalogueOperations(ops);

        // user data and game states
        ops["requestUserData"] = a => { a.Expect(0, 0); Answer("UserDataAvailable", UserDataJson(), "UserDataError", UserDataError(null, CindralErrorMessage.UserDataServerError)); return null; };
        // Nothing is merged: success returns this device's own data, and the failure answer hands
        // the caller's merge data and type back.
        ops["mergeUserData"] = a => { Texts(2)(a); Answer("UserDataMergeSuccessful", UserDataJson(), "UserDataMergeFailed", $"{{\"mergeData\":{Text(a.Text(0))},\"mergeType\":{Text(a.Text(1))}}}"); return null; };
        // The device's dialogs answer as the player keeping this device's data would.
        ops["showMergeConflictDialog"] = Sends(5, "UserDataHandleMerge", MergeConflict.Local);
        ops["showSyncErrorDialog"] = a =>
        {
            a.Expect(3, 5);
            // Expect only checks the range from 3 to 5, so four arguments are refused here. With
            // five, the last text is the answer sent; with three, the answer is
            // MergeConflict.Merge.
            if (a.Count == 4) throw new ArgumentException("showSyncErrorDialog takes 3 or 5 arguments, got 4");
            for (int i = 0; i < a.Count; i++) a.Text(i);
            Answer("UserDataHandleMerge", a.Count == 5 ? a.Text(4) : MergeConflict.Merge);
            return null;
        };
        // The data is stored before the answer goes out, so a game that reads it back on
        // "GameStateUpdated" gets the new text.
        ops["setPrivateGameState"] = a => { var data = a.Expect(1, 1).Text(0); Change(s => s.privateGameState = data); Answer("GameStateUpdated", "private", "UserDataError", UserDataError(null, CindralErrorMessage.GameStateServerError)); return null; };
        ops["getPrivateGameState"] = a => { a.Expect(0, 0); return State.privateGameState; };
        ops["setPublicGameState"] = a =>
        {
            var data = a.Expect(1, 1).Text(0);
            // A public state needs an id from setUserId. Without one the call stores nothing and
            // answers with an error message, not an exception; the private state has no such
            // condition.
            if (State.customUserId.Length == 0)
            {
                Answer("UserDataError", UserDataError(null, CindralErrorMessage.PublicGameStateOperation));
                return null;
            }
            Change(s => s.publicGameState = data);
            Answer("GameStateUpdated", "public", "UserDataError", UserDataError(null, CindralErrorMessage.GameStateServerError));
            return null;
        };
        ops["getPublicGameState"] = a => { a.Expect(0, 0); return State.publicGameState; };
        ops["getOtherUsersGameState"] = a =>
        {
            Texts(2)(a);
            Answer("OtherUsersGameStateLoaded", $"{{\"data\":{{}},\"provider\":{Text(a.Text(0))}}}", "UserDataError", UserDataError(null, CindralErrorMessage.GameStateOtherUsersServerError));
            return null;
        };
        ops["resetData"] = a =>
        {
            a.Expect(0, 0);
            // Clears both game states and, through ResetPlayerStore, the wallet and inventory. The
            // user ids, external ids and log-in fields are not touched in this handler.
            Change(s => { s.privateGameState = null; s.publicGameState = null; });
            ResetPlayerStore(wallet: true, inventory: true);
            return null;
        };
        ops["showNativeDialog"] = Texts(3);

        // log-in
        ops["userLogin"] = a =>
        {
            Texts(4)(a);
            string? id = a.Text(0), provider = a.Text(1);
            // A missing validation may come as null or as the text "null"; anything else is read
            // as a JSON object. This stands before Change, so a text that makes ReadObject throw
            // leaves the log-in state as it was.
            if (a.Text(3) is { } validation && validation != "null") ReadObject(validation, "userLogin");
            Change(s => { s.loggedIn = true; s.socialProvider = provider ?? ""; s.socialId = id ?? ""; });
            Answer("LoginSuccessful", $"{{\"resetData\":false,\"socialProvider\":{Text(provider)},\"socialId\":{Text(id)},\"isGuest\":false}}",
                "LoginFailed", Error(CindralErrorMessage.SocialLoginServerError));
            return null;
        };
        ops["userLogout"] = a =>
        {
            a.Expect(1, 1).Bool(0);
            Change(s => { s.loggedIn = false; s.socialProvider = ""; s.socialId = ""; });
            Answer("LogoutSuccessful", null, "LogoutFailed", Error(CindralErrorMessage.SocialLoginServerError));
            return null;
        };
        // Leaves the kept log-in fields alone: a guest is announced by "isGuest" in the message,
        // and isLoggedIn goes on answering what it did before.
        ops["userPlayAsGuest"] = a =>
        {
            a.Expect(0, 0);
            Answer("LoginSuccessful", "{\"resetData\":false,\"isGuest\":true}", "LoginFailed", Error(CindralErrorMessage.SocialLoginServerError));
            return null;
        };
        ops["showUnauthorizedDialog"] = Sends(4, "RequestLogin");
        ops["isLoggedIn"] = a => { a.Expect(0, 0); return Word(State.loggedIn); };

        // tokens, server time, tiered events, asset bundles
        ops["claimToken"] = a =>
        {
            Texts(2)(a);
            Answer("RewardTokenClaimFailed", $"{{\"token\":{Text(a.Text(0))},\"reward\":[],\"rewardType\":{Text(a.Text(1))},\"error\":{Error(CindralErrorMessage.RewardServerError)}}}");
            return null;
        };
        ops["requestServerTime"] = a =>
        {
            a.Expect(0, 0);
            // The time is this machine's own clock in UTC milliseconds since 1970, sent as plain
            // digits.
            Answer("ServerTimeRequestSuccess", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture),
                "ServerTimeRequestFailed", Error(CindralErrorMessage.ServerTimeRequestError));
            return null;
        };
        ops["requestTieredEvents"] = Sends(0, "TieredEventsNotAvailable", null, "TieredEventsError", Error(CindralErrorMessage.TieredEventUpdateProgressError));
        ops["getAllTieredEvents"] = Texts(0, "[]");
        // Accepts any whole number as the id and returns it with zero progress and empty tier
        // lists, so the caller gets a complete object to parse.
        ops["getTieredEventProgress"] = a =>
        {
            int id = a.Expect(1, 1).Int(0);
            return $"{{\"tieredEventId\":{id.ToString(CultureInfo.InvariantCulture)},\"currentTierId\":0,\"previousAmount\":0,\"currentAmount\":0,\"completed\":false,\"completedTiers\":[],\"claimableTiers\":[]}}";
        };
        ops["showTieredEventProgress"] = a => { a.Expect(1, 1).Int(0); Answer("TieredEventsError", Error(CindralErrorMessage.TieredEventShowProgressError)); return null; };
        ops["claimTierReward"] = a => { a.Expect(2, 2); a.Int(0); a.Int(1); Answer("TieredEventsError", Error(CindralErrorMessage.TieredEventClaimTierError)); return null; };
        ops["requestAssetBundles"] = Sends(0, "AssetBundlesNotAvailable");
        ops["getAssetBundles"] = Texts(0, "[]");

        // localisation, help, rating, permissions, environment
        ops["requestLocalization"] = a =>
        {
            a.Expect(2, 2);
            a.Text(0);
            a.Bool(1);
            Answer("LocalizationNotAvailable", null, "LocalizationError", Error(CindralErrorMessage.ConfigServerError));
            return null;
        };
        // The second text is the caller's fallback and is returned unchanged. The two variants
        // below also return it, after checking their third argument.
        ops["getLocalization"] = a => { Texts(2)(a); return a.Text(1); };
        // The arguments are checked but not filled in: a second text of "Hi {0}" comes back as "Hi
        // {0}". A null third argument is parsed as JSON null, which is no array, and so fails like
        // any other non-array.
        ops["getLocalizationArgs"] = a => { Texts(3)(a); if (JsonNode.Parse(a.Text(2) ?? "null") is not JsonArray) throw new ArgumentException("getLocalizationArgs: the arguments are no JSON array"); return a.Text(1); };
        ops["getLocalizationMap"] = a => { Texts(3)(a); ReadObject(a.Text(2), "getLocalizationMap"); return a.Text(1); };
        ops["showZendeskWebViewHelpCenter"] = Texts(2);
        ops["showAppRatePopup"] = a =>
        {
            a.Expect(6, 6);
            for (int i = 0; i < 4; i++) a.Text(i);
            a.Int(4);
            a.Int(5);
            return null;
        };
        ops["enableNotifications"] = a => { a.Expect(0, 0); Change(s => s.pushEnabled = true); return null; };
        ops["disableNotification"] = a => { a.Expect(0, 0); Change(s => s.pushEnabled = false); return null; };
        ops["requestDangerousPermission"] = a =>
        {
            Texts(3)(a);
            // The desktop grants no Android permission.
            Answer("PermissionResponse", $"{{\"permission\":{Text(a.Text(0))},\"granted\":false,\"permanentlyDenied\":false}}");
            return null;
        };
        ops["setProductionEnvironment"] = a => { a.Expect(0, 0); Change(s => s.environment = "production"); return null; };
        ops["setStagingEnvironment"] = a => { a.Expect(0, 0); Change(s => s.environment = "staging"); return null; };
        ops["getLog"] = a => { a.Expect(0, 0); return string.Join("\n", RecentCalls.Select(c => c.ToString())); };
        ops["clearLog"] = a =>
        {
            a.Expect(0, 0);
            var log = string.Join("\n", RecentCalls.Select(c => c.ToString()));
            // Moves the start of the visible log and leaves the entries and callsMade alone. The
            // count must not restart, because kept events find their call in the log by that
            // number when their records are made.
            lock (gate) callsFrom = callsMade;
            return log;
        };
    }
}
