/*
 * Receives the native reports on user data, merges, game state, player data and missions, and
 * brings the caches up to date before handlers run. An SDK operation that wants its own reply
 * creates a UserDataCallbackAction and registers it with AddCustomCallback before the reply
 * arrives. Error, player-data and unique-item reports then look at their callback id: without one
 * they raise the general event, with one they call the matching delegate of the registered action.
 * An id that finds no delegate ends quietly, with neither event nor exception.
 */
using Game.Sdk.Caches;
using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The reply an SDK operation wants for itself, under a new callback id.</summary>
public sealed class UserDataCallbackAction
{
    /// <summary>
    /// Serves as the registration key; a reply must bring back this exact text, lower-case hex
    /// digits with hyphens, because the lookup compares ordinally.
    /// </summary>
    public readonly string CallbackId = Guid.NewGuid().ToString("D");
    /// <summary>
    /// Each of the three delegates may be null, in which case a reply of that kind for this id is
    /// dropped.
    /// </summary>
    public readonly Action<PlayerDataUpdatedAction>? PlayerDataUpdatedAction;
    public readonly Action<UserDataErrorAction>? UserDataErrorAction;
    public readonly Action<PlayerDataNewUniqueItemAction>? PlayerDataNewUniqueItemAction;

    public UserDataCallbackAction(Action<PlayerDataUpdatedAction>? playerDataUpdate, Action<UserDataErrorAction>? userDataError, Action<PlayerDataNewUniqueItemAction>? playerDataNewUniqueItem)
    {
        PlayerDataUpdatedAction = playerDataUpdate;
        UserDataErrorAction = userDataError;
        PlayerDataNewUniqueItemAction = playerDataNewUniqueItem;
    }
}

public sealed record PlayerDataUpdatedAction(string? Reason, PlayerDataUpdatedData PlayerDataUpdatedData);

public sealed record UserDataErrorAction(CindralErrorMessage ErrorMessage);

public sealed record PlayerDataNewUniqueItemAction(PlayerDataNewUniqueItemInfo UniquePlayerItemInfo);

/// <summary>
/// The native side's user-data, merge, game-state, player-data and mission-progress reports. Data reports
/// refresh the SDK's player-data and mission caches before raising; replies carrying a callback id go to
/// the operation's own callback instead of the general event.
/// </summary>
public sealed class UserDataCallbacks
{
    /// <summary>
    /// Null after the parameterless constructor; Caches then asks Cindral.Instance at each use.
    /// </summary>
    private readonly CindralImplementationBase? owner;
    /// <summary>
    /// An entry stays after its reply, so one action can be called for several replies, for example
    /// an error and later an update.
    /// </summary>
    private readonly Dictionary<string, UserDataCallbackAction> callbackActions = new(StringComparer.Ordinal);

    public UserDataCallbacks() { }

    public UserDataCallbacks(CindralImplementationBase owner) => this.owner = owner;

    private CindralCaches Caches => (owner ?? Cindral.Instance).Caches;

    public event Action<MergeConflictData?, MergeConflictData?>? OnUserDataMergeConflict;
    public event Action? OnUserDataMergeSuccessful;
    public event Action<string?, string?>? OnUserDataMergeFailed;
    public event Action<string>? OnUserDataHandleMerge;
    public event Action? OnUserDataSyncError;
    public event Action? OnUserDataLockError;
    public event Action<CindralErrorMessage>? OnUserDataError;
    public event Action? OnUserDataAvailable;
    public event Action<string?, PlayerDataUpdatedData>? OnPlayerDataUpdated;
    public event Action<PlayerDataNewUniqueItemInfo>? OnPlayerDataNewUniqueItem;
    public event Action? OnPlayerDataEmptyGacha;
    public event Action<string>? OnGameStateUpdated;
    public event Action<OtherUsersGameStateData>? OnOtherUsersGameStateDataLoaded;
    public event Action<string?, MissionDataUpdatedData>? OnMissionDataUpdated;

    /// <summary>Registers an operation's own reply; an id already registered keeps its first action.</summary>
    public void AddCustomCallback(UserDataCallbackAction userDataCallbackAction) =>
        callbackActions.TryAdd(userDataCallbackAction.CallbackId, userDataCallbackAction);

    public void fireUserDataMergeConflict(string data)
    {
        // The caches are left alone here, as two versions of the data are still competing; either
        // side may reach handlers as null.
        var conflict = Payload.Record<MergeConflict>(data);
        OnUserDataMergeConflict?.Invoke(conflict.localData, conflict.remoteData);
    }

    public void fireUserDataMergeSuccessful(string data)
    {
        // A merge replaces the player's data, so its payload refreshes the same two caches as
        // fireUserDataAvailable.
        Refresh(Payload.Record<UserAvailableData>(data));
        OnUserDataMergeSuccessful?.Invoke();
    }

    /// <summary>Reads the optional "mergeData" and "mergeType".</summary>
    public void fireUserDataMergeFailed(string data)
    {
        var obj = Payload.Object(data);
        OnUserDataMergeFailed?.Invoke(Payload.OptionalText(obj, "mergeData"), Payload.OptionalText(obj, "mergeType"));
    }

    public void fireUserDataHandleMerge(string mergeType) => OnUserDataHandleMerge?.Invoke(mergeType);

    public void fireUserDataSyncError() => OnUserDataSyncError?.Invoke();

    public void fireUserDataLockError() => OnUserDataLockError?.Invoke();

    /// <summary>Reads the optional "callbackId" and the sub-record "error".</summary>
    public void fireUserDataError(string sErrorMessage)
    {
        var obj = Payload.Object(sErrorMessage);
        var callbackId = Payload.OptionalText(obj, "callbackId");
        var error = Payload.SubRecord<CindralErrorMessage>(obj, "error");
        // An error with an id never reaches the general event, even if the id is unknown or its
        // action has no error delegate.
        if (callbackId == null) OnUserDataError?.Invoke(error);
        else if (Registered(callbackId)?.UserDataErrorAction is { } action) action(new UserDataErrorAction(error));
    }

    public void fireUserDataAvailable(string data)
    {
        Refresh(Payload.Record<UserAvailableData>(data));
        OnUserDataAvailable?.Invoke();
    }

    /// <summary>Built first, then the player-data cache refreshed (also for a reply that goes to a callback or nobody), then routed.</summary>
    public void firePlayerDataUpdated(string data)
    {
        var record = Payload.Record<PlayerDataUpdatedDataPre>(data);
        // Built before the cache is touched, so a record that cannot be built throws and leaves
        // the cache unchanged.
        var built = record.Build();
        // The cache takes wallet and inventory from the parsed record, while handlers get the
        // built form.
        Caches.PlayerDataObject.UpdatePlayerData(record.wallet, record.inventory);
        if (record.callbackId == null) OnPlayerDataUpdated?.Invoke(built.reason, built);
        else if (Registered(record.callbackId)?.PlayerDataUpdatedAction is { } action) action(new PlayerDataUpdatedAction(built.reason, built));
    }

    /// <summary>Reads "callbackId" (optional), then "newUniqueItemJSON" with its "uniqueItem", "bundleId", "gachaId", "tierId" and "reason".</summary>
    public void firePlayerDataNewUniqueItem(string uniquePlayerItemJSON)
    {
        var obj = Payload.Object(uniquePlayerItemJSON);
        var callbackId = Payload.OptionalText(obj, "callbackId");
        // Despite the key's name this must be a nested JSON object; the same object sent as quoted
        // text throws, as do a missing key and a JSON null.
        var inner = obj["newUniqueItemJSON"] as System.Text.Json.Nodes.JsonObject ?? throw new CindralPayloadException("the object \"newUniqueItemJSON\" is missing");
        var item = new UniquePlayerItem(Payload.SubRecord<UniquePlayerItemData>(inner, "uniqueItem"));
        // The ids must be whole numbers that fit 32 bits, and "reason" must be present but may be
        // null. Any failure throws before routing, so a waiting callback is not called either. No
        // cache is refreshed by this report.
        var info = new PlayerDataNewUniqueItemInfo
        {
            uniquePlayerItem = item,
            bundleId = Payload.RequiredInt(inner, "bundleId"),
            gachaId = Payload.RequiredInt(inner, "gachaId"),
            tierId = Payload.RequiredInt(inner, "tierId"),
            reason = Payload.RequiredText(inner, "reason"),
        };
        if (callbackId == null) OnPlayerDataNewUniqueItem?.Invoke(info);
        else if (Registered(callbackId)?.PlayerDataNewUniqueItemAction is { } action) action(new PlayerDataNewUniqueItemAction(info));
    }

    public void firePlayerDataEmptyGacha() => OnPlayerDataEmptyGacha?.Invoke();

    /// <summary>
    /// The text is passed on unread; unlike the player-data reports, this one updates no cache.
    /// </summary>
    public void fireGameStateUpdated(string access) => OnGameStateUpdated?.Invoke(access);

    public void fireOtherUsersGameStateLoaded(string message)
    {
        var record = Payload.Record<OtherUsersGameStateData>(message);
        OnOtherUsersGameStateDataLoaded?.Invoke(record);
    }

    public void fireMissionDataUpdated(string data)
    {
        var record = Payload.Record<MissionDataUpdatedDataPre>(data);
        // Same order as for player data: parse, build, refresh, raise. There is no routing by
        // callback id here, so the general event gets every mission update.
        var built = record.Build();
        Caches.MissionDataObject.UpdateMissionData(record.containers, record.missions);
        OnMissionDataUpdated?.Invoke(built.reason, built);
    }

    /// <summary>
    /// Null for an id that was never registered, which the callers' null-conditional patterns turn
    /// into doing nothing.
    /// </summary>
    private UserDataCallbackAction? Registered(string callbackId) => callbackActions.GetValueOrDefault(callbackId);

    /// <summary>
    /// Shared by the two reports that carry the full user data. Callers raise after it returns, so
    /// handlers find both caches updated; if the player-data update throws, the mission cache is
    /// not reached and no event follows.
    /// </summary>
    private void Refresh(UserAvailableData data)
    {
        Caches.PlayerDataObject.UpdatePlayerData(data.wallet, data.inventory);
        Caches.MissionDataObject.UpdateMissionData(data.containers, data.missions);
    }
}
