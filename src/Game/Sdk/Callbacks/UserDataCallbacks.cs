using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's user-data, merge, game-state and player-data reports.</summary>
public sealed class UserDataCallbacks
{
    public event Action<MergeConflictData?, MergeConflictData?>? OnUserDataMergeConflict;
    public event Action? OnUserDataMergeSuccessful;
    public event Action<string?, string?>? OnUserDataMergeFailed;
    public event Action<string>? OnUserDataHandleMerge;
    public event Action? OnUserDataSyncError;
    public event Action? OnUserDataLockError;
    public event Action<CindralErrorMessage>? OnUserDataError;
    public event Action? OnUserDataAvailable;
    public event Action<PlayerDataUpdatedDataPre>? OnPlayerDataUpdated;
    public event Action<string>? OnPlayerDataNewUniqueItem;
    public event Action? OnPlayerDataEmptyGacha;
    public event Action<string>? OnGameStateUpdated;
    public event Action<OtherUsersGameStateData>? OnOtherUsersGameStateDataLoaded;
    public event Action<MissionDataUpdatedDataPre>? OnMissionDataUpdated;

    public void fireUserDataMergeConflict(string data)
    {
        var conflict = Payload.Record<MergeConflict>(data);
        OnUserDataMergeConflict?.Invoke(conflict.localData, conflict.remoteData);
    }

    public void fireUserDataMergeSuccessful(string data) => OnUserDataMergeSuccessful?.Invoke();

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
        var error = Payload.SubRecord<CindralErrorMessage>(obj, "error");
        OnUserDataError?.Invoke(error);
    }

    public void fireUserDataAvailable(string data) => OnUserDataAvailable?.Invoke();

    public void firePlayerDataUpdated(string data)
    {
        var record = Payload.Record<PlayerDataUpdatedDataPre>(data);
        OnPlayerDataUpdated?.Invoke(record);
    }

    public void firePlayerDataNewUniqueItem(string uniquePlayerItem) => OnPlayerDataNewUniqueItem?.Invoke(uniquePlayerItem);

    public void firePlayerDataEmptyGacha() => OnPlayerDataEmptyGacha?.Invoke();

    public void fireGameStateUpdated(string access) => OnGameStateUpdated?.Invoke(access);

    public void fireOtherUsersGameStateLoaded(string message)
    {
        var record = Payload.Record<OtherUsersGameStateData>(message);
        OnOtherUsersGameStateDataLoaded?.Invoke(record);
    }

    public void fireMissionDataUpdated(string data)
    {
        var record = Payload.Record<MissionDataUpdatedDataPre>(data);
        OnMissionDataUpdated?.Invoke(record);
    }
}
