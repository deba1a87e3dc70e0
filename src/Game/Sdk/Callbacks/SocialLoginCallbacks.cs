/*
 * Turns native log-in and log-out messages into events without keeping any log-in state. A
 * successful log-in is read field by field because some of its fields may be absent; the failure
 * reports share the CindralErrorMessage record. The payload is read in full before its event is
 * raised.
 */
using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's reports of social log-in and log-out.</summary>
public sealed class SocialLoginCallbacks
{
    public event Action<bool, string?, string?, bool>? OnLoginSuccessful;
    public event Action<CindralErrorMessage>? OnLoginFailed;
    public event Action? OnRequestLogin;
    public event Action? OnLogoutSuccessful;
    public event Action<CindralErrorMessage>? OnLogoutFailed;
    public event Action<CindralErrorMessage>? OnAuthenticationError;

    /// <summary>Reads "resetData", the optional "socialProvider" and "socialId", then "isGuest".</summary>
    public void fireLoginSuccessful(string message)
    {
        var obj = Payload.Object(message);
        bool resetData = Payload.RequiredBool(obj, "resetData");
        // An absent key and a JSON null both give null; a value that is not a string arrives as
        // its JSON text, so 12 becomes "12".
        var provider = Payload.OptionalText(obj, "socialProvider");
        var socialId = Payload.OptionalText(obj, "socialId");
        // Must be a JSON true or false; the quoted text "true" throws and no log-in event is
        // raised.
        bool isGuest = Payload.RequiredBool(obj, "isGuest");
        OnLoginSuccessful?.Invoke(resetData, provider, socialId, isGuest);
    }

    public void fireLoginFailed(string error)
    {
        var record = Payload.Record<CindralErrorMessage>(error);
        OnLoginFailed?.Invoke(record);
    }

    public void fireRequestLogin() => OnRequestLogin?.Invoke();

    public void fireLogoutSuccessful() => OnLogoutSuccessful?.Invoke();

    public void fireLogoutFailed(string error)
    {
        var record = Payload.Record<CindralErrorMessage>(error);
        OnLogoutFailed?.Invoke(record);
    }

    public void fireAuthenticationError(string error)
    {
        var record = Payload.Record<CindralErrorMessage>(error);
        OnAuthenticationError?.Invoke(record);
    }
}
