/*
 * Relays splash-screen campaign reports as events and holds no state, so the order of open,
 * available and closed is whatever order the native side sends. Just the error report is parsed;
 * the others carry either nothing or text that is not interpreted.
 */
using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's splash-screen campaign reports.</summary>
public sealed class SplashScreenCallbacks
{
    public event Action? OnSplashScreenOpen;
    public event Action? OnSplashScreenAvailable;
    public event Action? OnSplashScreenNotAvailable;
    public event Action? OnSplashScreenClosed;
    public event Action? OnSplashScreenOpenShop;
    public event Action<string>? OnSplashScreenData;
    public event Action<CindralErrorMessage>? OnSplashScreenError;

    public void fireSplashScreenOpen() => OnSplashScreenOpen?.Invoke();

    /// <summary>The type text is not passed on.</summary>
    public void fireSplashScreenAvailable(string type) => OnSplashScreenAvailable?.Invoke();

    public void fireSplashScreenNotAvailable() => OnSplashScreenNotAvailable?.Invoke();

    public void fireSplashScreenClosed() => OnSplashScreenClosed?.Invoke();

    public void fireSplashScreenOpenShop() => OnSplashScreenOpenShop?.Invoke();

    /// <summary>
    /// The payload stays raw text, so a handler that needs its fields has to parse it and deal with
    /// bad input itself.
    /// </summary>
    public void fireSplashScreenData(string payload) => OnSplashScreenData?.Invoke(payload);

    public void fireSplashScreenError(string error)
    {
        var record = Payload.Record<CindralErrorMessage>(error);
        OnSplashScreenError?.Invoke(record);
    }
}
