/*
 * Passes the native start-up messages on as events and stores none of them, so a handler that
 * subscribes after a report has come in does not receive it.
 */
namespace Game.Sdk.Callbacks;

/// <summary>The native side's start-up reports.</summary>
public sealed class InitializationCallbacks
{
    public enum UpdateStatus { Recommended = 0, Forced = 1 }

    public event Action? OnInitializationCompleted;
    public event Action<string>? OnUserIdChangeRequest;
    public event Action? OnUserIdChangeCompleted;
    public event Action<UpdateStatus>? OnGameVersionStatus;

    public void fireInitializationCompleted() => OnInitializationCompleted?.Invoke();

    /// <summary>
    /// The id is handed on exactly as received, without parsing or checks; its completion arrives
    /// as a separate report without the id.
    /// </summary>
    public void fireUserIdChangeRequest(string newUserId) => OnUserIdChangeRequest?.Invoke(newUserId);

    public void fireUserIdChangeCompleted() => OnUserIdChangeCompleted?.Invoke();

    /// <summary>Exactly "forced" is <see cref="UpdateStatus.Forced"/>; every other text is <see cref="UpdateStatus.Recommended"/>.</summary>
    public void fireGameVersionStatus(string status) =>
        OnGameVersionStatus?.Invoke(status == "forced" ? UpdateStatus.Forced : UpdateStatus.Recommended);
}
