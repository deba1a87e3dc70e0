/*
 * Relays tiered-event reports as events, keeping neither progress nor availability, so a listener
 * that needs them later must store them. Progress and error reports are deserialised first; the
 * rest are bare signals.
 */
using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's reports of tiered events.</summary>
public sealed class TieredEventsCallbacks
{
    public event Action? OnTieredEventsAvailable;
    public event Action? OnTieredEventsNotAvailable;
    public event Action<TieredEventProgress>? OnTieredEventUpdated;
    public event Action<CindralErrorMessage>? OnTieredEventsError;
    public event Action? OnTieredEventProgressOpen;
    public event Action? OnTieredEventProgressClosed;

    public void fireTieredEventsAvailable() => OnTieredEventsAvailable?.Invoke();

    public void fireTieredEventsNotAvailable() => OnTieredEventsNotAvailable?.Invoke();

    public void fireTieredEventUpdated(string data)
    {
        // Read into a local before the null-conditional call, which would otherwise skip the
        // parsing, and any failure in it, when nobody listens.
        var progress = Payload.Record<TieredEventProgress>(data);
        OnTieredEventUpdated?.Invoke(progress);
    }

    public void fireTieredEventsError(string data)
    {
        var record = Payload.Record<CindralErrorMessage>(data);
        OnTieredEventsError?.Invoke(record);
    }

    public void fireTieredEventProgressOpen() => OnTieredEventProgressOpen?.Invoke();

    public void fireTieredEventProgressClosed() => OnTieredEventProgressClosed?.Invoke();
}
