using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Sdk;
using Game.Tests.Sdk;

namespace Game.Tests.Services;

/// <summary>A world with the save and the sheet loaded and a native side that records the SDK's call-outs.</summary>
public sealed class ServiceCapture : IDisposable
{
    public readonly GameTestHost Host = new(loadData: true);
    public readonly RecordingNative Native = new();
    private int engineMark, nativeMark;

    public ServiceCapture()
    {
        Cindral.Instance.Native = Native;
        _ = GameTestHost.Save;
        // A fresh save queues its starting unlocks.
        Game.Services.Wallet.VostrelWalletUtil.SendAllQueuedEvents();
    }

    /// <summary>Forgets what was recorded so far.</summary>
    public void Mark()
    {
        engineMark = Engine.Platform.Analytics.Current!.Events.Count;
        nativeMark = Native.Calls.Count;
    }

    /// <summary>The engine's events since the mark: "E kind name: key,key".</summary>
    public List<string> EngineEvents() =>
        Engine.Platform.Analytics.Current!.Events.Skip(engineMark)
            .Select(e => "E " + (e.Kind == AnalyticsEventKind.Custom ? e.Name : e.Kind + " " + e.Name) + ": " + string.Join(",", e.Keys)).ToList();

    /// <summary>The SDK's "trackEvent" call-outs since the mark: "S name: key,key".</summary>
    public List<string> SdkEvents() =>
        SdkCalls().Select(c => "S " + c.Name + ": " + string.Join(",", c.Parameters.Select(p => p.Key))).ToList();

    public List<(string Name, JsonObject Parameters)> SdkCalls() =>
        Native.Calls.Skip(nativeMark).Where(c => c.Method == "trackEvent")
            .Select(c => ((string)c.Args[0]!, c.Args[1] == null ? new JsonObject() : (JsonObject)JsonNode.Parse((string)c.Args[1]!)!)).ToList();

    public List<string> All() => EngineEvents().Concat(SdkEvents()).ToList();

    public void Dispose() => Host.Dispose();
}
