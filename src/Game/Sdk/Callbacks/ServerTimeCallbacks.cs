using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's answers to a server-time request.</summary>
public sealed class ServerTimeCallbacks
{
    public event Action<long>? OnServerTimeRequestSuccess;
    public event Action<CindralErrorMessage>? OnServerTimeRequestFailed;

    /// <summary>The server's time as a signed decimal 64-bit number, unchanged in unit.</summary>
    public void fireServerTimeRequestSuccess(string time)
    {
        long value = Payload.Int64(time);
        OnServerTimeRequestSuccess?.Invoke(value);
    }

    public void fireServerTimeRequestFailed(string error)
    {
        var record = Payload.Record<CindralErrorMessage>(error);
        OnServerTimeRequestFailed?.Invoke(record);
    }
}
