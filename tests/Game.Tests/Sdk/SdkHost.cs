using Engine.Core;
using Engine.Platform;
using Game.Core.Composition;
using Game.Sdk;
using Game.Sdk.Desktop;
using Game.Sdk.Native;

namespace Game.Tests.Sdk;

/// <summary>A headless engine over a fresh data folder with the SDK facade on its "CindralSDK" object.</summary>
public sealed class SdkHost : IDisposable
{
    private readonly TestHost test;

    public SdkHost(Action<Cindral>? configure = null, ICindralNative? native = null, string? dir = null)
    {
        Log.ConsoleEnabled = false;
        test = dir == null ? new TestHost() : new TestHost(dir);
        GameRoot.Install(test.Host.World, GameSettings.Unattended());
        if (native != null) Cindral.Instance.Native = native;
        Cindral facade = null!;
        test.Host.World.Deferred(() =>
        {
            facade = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
            facade.initializeOnAwake = false;
            configure?.Invoke(facade);
        });
        Facade = facade;
    }

    public Engine.Hosting.HeadlessHost Host => test.Host;
    public string Dir => test.Dir;
    public Cindral Facade { get; }
    public CindralAndroidImplementation Sdk => Cindral.In(Host.World);
    public CindralDesktopNative Device => Sdk.DesktopNative!;

    /// <summary>The native method names called so far, in order.</summary>
    public IEnumerable<string> Methods => Device.RecentCalls.Select(c => c.Method);

    /// <summary>A mouse click at the centre of a UI element, over three frames.</summary>
    public void Click(Component target)
    {
        var corners = ((Engine.UI.RectTransform)target.Object.Transform).GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2;
        Host.Input.MoveMouse(new System.Numerics.Vector2(centre.X, centre.Y));
        Host.Step();
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    public void Dispose()
    {
        test.Dispose();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>A native side that records every call-out and answers from a table.</summary>
public sealed class RecordingNative : ICindralNative
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly Dictionary<string, string?> Results = new();

    public string? Call(string method, object?[] args)
    {
        Calls.Add((method, args));
        return Results.TryGetValue(method, out var result) ? result : null;
    }
}
