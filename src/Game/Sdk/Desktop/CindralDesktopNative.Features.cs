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
// ad kinds, packages and promotions, daily bonus and images, game data and missions, the SDK wallet and
// inventory, user data and game states, log-in, tokens, server time, tiered events, asset bundles,
// localisation and the device's dialogs. The desktop has no platform content (no packages, promotions,
// daily bonus, tiered events or bundles), so those report "not available" as a device without them does.
public sealed partial class CindralDesktopNative
{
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
        if (Mode == CindralNativeMode.Silent) return;
        if (Mode == CindralNativeMode.Errors || AdPanel != null)
        {
            messages.Send("AdNotAvailable", word);
            return;
        }
        messages.Send("AdStart", word);
        float seconds = type == EnumAdType.RewardVideo ? DeviceAdPanel.RewardVideoSeconds : DeviceAdPanel.InterstitialSeconds;
        void Finished(bool watched)
        {
            adPanel = null;
            Change(s => { if (watched) s.adsWatched++; else s.adsClosed++; });
            messages.Send("AdFinished", AdFinishedJson(word, watched, type == EnumAdType.RewardVideo && watched ? 1 : 0));
        }
        if (!World.HasCurrent) Finished(true);
        else adPanel = DeviceAdPanel.Open(type, seconds, Finished);
    }

    private static string AdWord(EnumAdType type) => CindralAndroidImplementation.AdTypeWord(type);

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

    private static string Text(string? value)
    {
        var sb = new StringBuilder();
        JsonHelper.AppendText(sb, value);
        return sb.ToString();
    }

    /// <summary>A JSON array argument as given, or an empty one when it is none.</summary>
    private static string ArrayOrEmpty(string? json)
    {
        try
        {
            return JsonNode.Parse(json ?? "") is JsonArray array ? array.ToJsonString() : "[]";
        }
        catch (JsonException)
        {
            return "[]";
        }
    }

    private string WalletJson()
    {
        lock (gate)
            return Json(sb =>
            {
                sb.Append("{\"currencies\":[");
                bool first = true;
                foreach (var (id, balance) in state.sdkCurrencies)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append("{\"id\":").Append(id).Append(",\"currentBalance\":").Append(balance.ToString(CultureInfo.InvariantCulture))
                        .Append(",\"limit\":").Append(state.currencyLimits.GetValueOrDefault(id).ToString(CultureInfo.InvariantCulture)).Append('}');
                }
                sb.Append("],\"offset\":0,\"logic\":null}");
            });
    }

    private string InventoryJson()
    {
        lock (gate)
            return Json(sb =>
            {
                sb.Append("{\"items\":[");
                bool first = true;
                foreach (var (id, amount) in state.sdkItems)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append("{\"id\":").Append(id).Append(",\"amount\":").Append(amount.ToString(CultureInfo.InvariantCulture))
                        .Append(",\"limit\":").Append(state.itemLimits.GetValueOrDefault(id).ToString(CultureInfo.InvariantCulture)).Append('}');
                }
                sb.Append("],\"uniqueItems\":[");
                first = true;
                foreach (var item in state.uniqueItems.Values)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append(item);
                }
                sb.Append("],\"offset\":0,\"logic\":null}");
            });
    }

    private string UserDataJson() =>
        $"{{\"wallet\":{Text(WalletJson())},\"inventory\":{Text(InventoryJson())},\"containers\":\"[]\",\"missions\":\"[]\"}}";

    /// <summary>"PlayerDataUpdated" with the reason, the current wallet and inventory, and the ids of the call.</summary>
    private void PlayerDataUpdated(string? reason, string? transactionId, string? callbackId)
    {
        var json = $"{{\"reason\":{Text(reason)},\"bundleId\":0,\"gachaId\":0,\"gachaPosition\":0,\"perkItems\":null,\"items\":[],\"uniqueItems\":[],\"currencies\":[],"
            + $"\"claimedContainers\":[],\"claimedMissions\":[],\"wallet\":{Text(WalletJson())},\"inventory\":{Text(InventoryJson())},"
            + $"\"transactionId\":{Text(transactionId)},\"callbackId\":{Text(callbackId)}}}";
        Answer("PlayerDataUpdated", json, "UserDataError", UserDataError(callbackId, CindralErrorMessage.PlayerDataServerError));
    }

    private static string UserDataError(string? callbackId, CindralErrorMessage error) =>
        callbackId == null ? $"{{\"error\":{error.ToJson()}}}" : $"{{\"callbackId\":{Text(callbackId)},\"error\":{error.ToJson()}}}";

    /// <summary>Adds to (or takes from) an SDK balance; a balance never goes below zero, and a limit above zero caps it.</summary>
    private void ChangeBalance(NativeArgs a, bool currency, int sign)
    {
        a.Expect(7, 7);
        int id = a.Int(0), amount = a.Int(1);
        string? reason = a.Text(2), transactionId = a.Text(5), callbackId = a.Text(6);
        a.Text(3);
        a.Text(4);
        bool refused = false;
        lock (gate)
        {
            var balances = currency ? state.sdkCurrencies : state.sdkItems;
            var limits = currency ? state.currencyLimits : state.itemLimits;
            var key = id.ToString(CultureInfo.InvariantCulture);
            long next = (long)balances.GetValueOrDefault(key) + (long)sign * amount;
            if (next < 0) refused = true;
            else
            {
                int limit = limits.GetValueOrDefault(key);
                balances[key] = (int)Math.Min(limit > 0 ? limit : int.MaxValue, next);
                stateDirty = true;
            }
        }
        if (refused)
            Answer("UserDataError", UserDataError(callbackId, currency ? CindralErrorMessage.NotEnoughCurrency : CindralErrorMessage.ItemAmountToLow));
        else PlayerDataUpdated(reason, transactionId, callbackId);
    }

    /// <summary>A unique-item change: its record (JSON) first, then reason, location, details, transaction and callback ids.</summary>
    private void ChangeUniqueItem(NativeArgs a, string method)
    {
        a.Expect(6, 6);
        var record = ReadObject(a.Text(0), method);
        string? reason = a.Text(1), transactionId = a.Text(4), callbackId = a.Text(5);
        a.Text(2);
        a.Text(3);
        var uniqueId = record["uniqueId"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (uniqueId == null) throw new ArgumentException($"{method}: the unique item has no unique id");
        bool refused = false;
        lock (gate)
        {
            bool present = state.uniqueItems.ContainsKey(uniqueId);
            switch (method)
            {
                case "addUniqueItemToInventory" when present: refused = true; break;
                case "addUniqueItemToInventory" or "updateUniqueItemFromInventory": state.uniqueItems[uniqueId] = record.ToJsonString(); break;
                default: refused = !state.uniqueItems.Remove(uniqueId); break;
            }
            if (!refused) stateDirty = true;
        }
        if (refused) Answer("UserDataError", UserDataError(callbackId, method == "addUniqueItemToInventory" ? CindralErrorMessage.UniqueItemAdd : CindralErrorMessage.ItemNotFound));
        else PlayerDataUpdated(reason, transactionId, callbackId);
    }

    /// <summary>Mission progress given as JSON lists, echoed back as the native side's update.</summary>
    private void MissionProgress(NativeArgs a, int containers, int missions, int reasonAt)
    {
        a.Expect(reasonAt + 4, reasonAt + 4);
        string containerJson = containers < 0 ? "[]" : ArrayOrEmpty(a.Text(containers));
        string missionJson = missions < 0 ? "[]" : ArrayOrEmpty(a.Text(missions));
        for (int i = reasonAt; i < reasonAt + 4; i++) a.Text(i);
        var json = $"{{\"reason\":{Text(a.Text(reasonAt))},\"containerProgress\":{containerJson},\"missionProgress\":{missionJson},\"containers\":\"[]\",\"missions\":\"[]\"}}";
        Answer("MissionDataUpdated", json, "UserDataError", UserDataError(null, containers >= 0 ? CindralErrorMessage.ContainerOperation : CindralErrorMessage.MissionOperation));
    }

    private static Func<NativeArgs, string?> Texts(int count, string? result = null) => a =>
    {
        a.Expect(count, count);
        for (int i = 0; i < count; i++) a.Text(i);
        return result;
    };

    private Func<NativeArgs, string?> Sends(int texts, string method, string? payload = null, string? errorMethod = null, string? errorPayload = null) => a =>
    {
        Texts(texts)(a);
        Answer(method, payload, errorMethod, errorPayload);
        return null;
    };

    private void AddFeatureOperations(Dictionary<string, Func<NativeArgs, string?>> ops)
    {
        // configuration, ids and users
        ops["confirmUserIdChange"] = Sends(0, "UserIdChangeCompleted");
        ops["requestGameConfig"] = Sends(0, "ConfigUpdated", null, "ConfigError", Error(CindralErrorMessage.ConfigServerError));
        ops["getConfigValue"] = Texts(1);
        ops["setUserId"] = a =>
        {
            a.Expect(2, 2);
            string provider = a.Text(0) ?? "", id = a.Text(1) ?? "";
            Change(s => { s.userProvider = provider; s.customUserId = id; });
            return null;
        };
        ops["getUserId"] = a => { a.Expect(0, 0); var s = State; return s.customUserId.Length > 0 ? s.customUserId : operations["getCindralUserId"](a); };
        ops["getUserProvider"] = a => { a.Expect(0, 0); return State.userProvider; };
        ops["addExternalId"] = a =>
        {
            a.Expect(2, 2);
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
            if (word is not ("rewardVideo" or "interstitial" or "moreApps" or "banner" or "unknown")) throw new ArgumentException($"isAdAvailable: unknown ad type \"{word}\"");
            return Word(word != "unknown" && AdPanel == null);
        };
        ops["setAdTestDevice"] = a => { var id = a.Expect(1, 1).Text(0) ?? ""; Change(s => s.adTestDevice = id); return null; };

        // packages and promotions: none on the desktop
        ops["getAllPackages"] = Texts(0, "[]");
        ops["getPackage"] = Texts(1);
        ops["requestPromotions"] = Sends(0, "PromotionsNotAvailable");
        ops["getAllPromotions"] = Texts(0, "[]");
        ops["getBundlePromotion"] = a => { a.Expect(1, 1).Int(0); return null; };
        ops["getPackagePromotion"] = Texts(1);
        ops["showPromotionScreen"] = a => { a.Expect(1, 1).Int(0); return null; };

        // daily bonus, splash screens, images
        ops["requestDailyBonus"] = Sends(0, "DailyBonusNotAvailable", null, "DailyBonusError", Error(CindralErrorMessage.DailyBonusLoadError));
        ops["showDailyBonus"] = Sends(0, "DailyBonusNotAvailable", null, "DailyBonusError", Error(CindralErrorMessage.DailyBonusLoadError));
        ops["getDailyBonusConfig"] = Texts(0, "{\"url\":null,\"type\":null,\"days\":[]}");
        ops["collectDailyBonus"] = Sends(0, "DailyBonusError", Error(CindralErrorMessage.DailyBonusServerError), "DailyBonusError", Error(CindralErrorMessage.DailyBonusServerError));
        ops["showSplashScreen"] = Sends(0, "SplashScreenNotAvailable", null, "SplashScreenError", Error(CindralErrorMessage.SplashScreenLoadError));
        ops["getImagePath"] = Texts(1);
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

        // game data and missions: the desktop's platform data is empty
        ops["getCindralGameData"] = Texts(0, "{\"currencies\":[],\"items\":[],\"bundles\":[],\"shop\":[]}");
        ops["getContainersConfiguration"] = Texts(0, "[]");
        ops["getMissionsConfiguration"] = Texts(0, "[]");
        ops["getUserAllContainerProgress"] = Texts(0, "[]");
        ops["getUserAllMissionProgress"] = Texts(0, "[]");
        ops["updateContainerAndMissionProgress"] = a => { MissionProgress(a, 0, 1, 2); return null; };
        ops["updateContainerProgress"] = a => { MissionProgress(a, 0, -1, 1); return null; };
        ops["updateMissionProgress"] = a => { MissionProgress(a, -1, 0, 1); return null; };
        ops["claimContainersReward"] = a => { MissionProgress(a, 0, -1, 1); return null; };
        ops["claimMissionsReward"] = a => { MissionProgress(a, -1, 0, 1); return null; };
        ops["resetMissionData"] = Texts(0);

        // SDK wallet and inventory
        ops["getWallet"] = a => { a.Expect(0, 0); return WalletJson(); };
        ops["getInventory"] = a => { a.Expect(0, 0); return InventoryJson(); };
        ops["processUserDataTransactions"] = a =>
        {
            Texts(6)(a);
            PlayerDataUpdated(a.Text(1), a.Text(4), a.Text(5));
            return null;
        };
        ops["addCurrencyToWallet"] = a => { ChangeBalance(a, true, 1); return null; };
        ops["subtractCurrencyFromWallet"] = a => { ChangeBalance(a, true, -1); return null; };
        ops["addItemToInventory"] = a => { ChangeBalance(a, false, 1); return null; };
        ops["subtractItemFromInventory"] = a => { ChangeBalance(a, false, -1); return null; };
        ops["createUniqueItem"] = a =>
        {
            a.Expect(2, 2);
            int id = a.Int(0);
            var uniqueId = a.Text(1);
            return $"{{\"id\":{id.ToString(CultureInfo.InvariantCulture)},\"uniqueId\":{Text(uniqueId)},\"amount\":1,\"delta\":0,\"status\":\"NONE\",\"uniqueProperties\":{{}}}}";
        };
        ops["addUniqueItemToInventory"] = a => { ChangeUniqueItem(a, "addUniqueItemToInventory"); return null; };
        ops["updateUniqueItemFromInventory"] = a => { ChangeUniqueItem(a, "updateUniqueItemFromInventory"); return null; };
        ops["removeUniqueItemFromInventory"] = a => { ChangeUniqueItem(a, "removeUniqueItemFromInventory"); return null; };
        ops["buyBundle"] = a =>
        {
            a.Expect(7, 7);
            a.Int(0);
            for (int i = 1; i < 7; i++) a.Text(i);
            Answer("UserDataError", UserDataError(a.Text(6), CindralErrorMessage.BundleNotFound));
            return null;
        };
        ops["openGacha"] = a =>
        {
            a.Expect(6, 6);
            a.Int(0);
            for (int i = 1; i < 6; i++) a.Text(i);
            Answer("UserDataError", UserDataError(a.Text(5), CindralErrorMessage.GachaNotFound));
            return null;
        };
        ops["setCurrencyLimit"] = a => { a.Expect(2, 2); int id = a.Int(0), limit = a.Int(1); Change(s => s.currencyLimits[id.ToString(CultureInfo.InvariantCulture)] = limit); return null; };
        ops["setItemLimit"] = a => { a.Expect(2, 2); int id = a.Int(0), limit = a.Int(1); Change(s => s.itemLimits[id.ToString(CultureInfo.InvariantCulture)] = limit); return null; };
        ops["resetPlayerData"] = a => { a.Expect(0, 0); Change(s => { s.sdkCurrencies.Clear(); s.sdkItems.Clear(); s.uniqueItems.Clear(); }); return null; };
        ops["resetInventory"] = a => { a.Expect(0, 0); Change(s => { s.sdkItems.Clear(); s.uniqueItems.Clear(); }); return null; };
        ops["resetWallet"] = a => { a.Expect(0, 0); Change(s => s.sdkCurrencies.Clear()); return null; };
        ops["updatePlayerData"] = a => { a.Expect(0, 0); PlayerDataUpdated(null, null, null); return null; };

        // user data and game states
        ops["requestUserData"] = a => { a.Expect(0, 0); Answer("UserDataAvailable", UserDataJson(), "UserDataError", UserDataError(null, CindralErrorMessage.UserDataServerError)); return null; };
        ops["mergeUserData"] = a => { Texts(2)(a); Answer("UserDataMergeSuccessful", UserDataJson(), "UserDataMergeFailed", $"{{\"mergeData\":{Text(a.Text(0))},\"mergeType\":{Text(a.Text(1))}}}"); return null; };
        // The device's dialogs answer as the player keeping this device's data would.
        ops["showMergeConflictDialog"] = Sends(5, "UserDataHandleMerge", MergeConflict.Local);
        ops["showSyncErrorDialog"] = a =>
        {
            a.Expect(3, 5);
            if (a.Count == 4) throw new ArgumentException("showSyncErrorDialog takes 3 or 5 arguments, got 4");
            for (int i = 0; i < a.Count; i++) a.Text(i);
            Answer("UserDataHandleMerge", a.Count == 5 ? a.Text(4) : MergeConflict.Merge);
            return null;
        };
        ops["setPrivateGameState"] = a => { var data = a.Expect(1, 1).Text(0); Change(s => s.privateGameState = data); Answer("GameStateUpdated", "private", "UserDataError", UserDataError(null, CindralErrorMessage.GameStateServerError)); return null; };
        ops["getPrivateGameState"] = a => { a.Expect(0, 0); return State.privateGameState; };
        ops["setPublicGameState"] = a =>
        {
            var data = a.Expect(1, 1).Text(0);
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
            Change(s => { s.sdkCurrencies.Clear(); s.sdkItems.Clear(); s.uniqueItems.Clear(); s.privateGameState = null; s.publicGameState = null; });
            return null;
        };
        ops["showNativeDialog"] = Texts(3);

        // log-in
        ops["userLogin"] = a =>
        {
            Texts(4)(a);
            string? id = a.Text(0), provider = a.Text(1);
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
            Answer("ServerTimeRequestSuccess", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture),
                "ServerTimeRequestFailed", Error(CindralErrorMessage.ServerTimeRequestError));
            return null;
        };
        ops["requestTieredEvents"] = Sends(0, "TieredEventsNotAvailable", null, "TieredEventsError", Error(CindralErrorMessage.TieredEventUpdateProgressError));
        ops["getAllTieredEvents"] = Texts(0, "[]");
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
        ops["getLocalization"] = a => { Texts(2)(a); return a.Text(1); };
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
            lock (gate) calls.Clear();
            return log;
        };
    }
}
