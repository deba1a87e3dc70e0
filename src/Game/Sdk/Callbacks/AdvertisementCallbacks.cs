namespace Game.Sdk.Callbacks;

/// <summary>Events of the native ad networks.</summary>
public static class AdvertisementCallbacks
{
    /// <summary>Raised when the native ad networks are initialised.</summary>
    public static event Action? OnAdsInitialized;

    internal static void RaiseAdsInitialized() => OnAdsInitialized?.Invoke();
}
