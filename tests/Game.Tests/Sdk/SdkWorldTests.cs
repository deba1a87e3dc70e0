using Engine.Platform;
using Game.Sdk;

namespace Game.Tests.Sdk;

/// <summary>The SDK belongs to its world: implementation, facade, subscribers and crash reporting.</summary>
public class SdkWorldTests
{
    private static SdkHost Started(RecordingNative native)
    {
        var sdk = new SdkHost(native: native);
        sdk.Facade.StartSDK();
        sdk.Facade.Receive("PrivacyPolicyStatus", "true");
        return sdk;
    }

    private static int Crashes(RecordingNative native) => native.Calls.Count(c => c.Method == "recordCustomException");

    [Fact]
    public void WorldsMadeOneAfterTheOtherEachSeeOnlyTheirOwnSdk()
    {
        var nativeA = new RecordingNative();
        var nativeB = new RecordingNative();
        using var a = Started(nativeA);
        var sdkA = Cindral.Instance;
        int completedA = 0, completedB = 0;
        sdkA.InitializationCallbacks.OnInitializationCompleted += () => completedA++;

        // B, made second, has an implementation and a facade of its own; A's is not ended by it.
        var b = Started(nativeB);
        var sdkB = Cindral.Instance;
        try
        {
            sdkB.InitializationCallbacks.OnInitializationCompleted += () => completedB++;
            Assert.NotSame(sdkA, sdkB);
            Assert.Same(b.Facade, Cindral.FindMonoInstance());
            Assert.True(sdkA.ExceptionHandlersInstalled);
            Log.Exception(new InvalidOperationException("in B"), "SdkWorldTests::B ");
            b.Facade.Receive("InitializationCompleted", "");
            Assert.Equal((0, 1), (Crashes(nativeA), Crashes(nativeB)));
            Assert.Equal((0, 1), (completedA, completedB));

            // A again: its own implementation, facade and subscribers, as they were.
            a.Host.Step();
            Assert.Same(sdkA, Cindral.Instance);
            Assert.Same(a.Facade, Cindral.FindMonoInstance());
            Log.Exception(new InvalidOperationException("in A"), "SdkWorldTests::A ");
            a.Facade.Receive("InitializationCompleted", "");
            Assert.Equal((1, 1), (Crashes(nativeA), Crashes(nativeB)));
            Assert.Equal((1, 1), (completedA, completedB));
        }
        finally
        {
            b.Dispose();
        }

        // Ending B leaves A running with its SDK; B's ended its crash reporting with it.
        Assert.Same(sdkA, Cindral.Instance);
        Assert.False(sdkB.ExceptionHandlersInstalled);
        Assert.True(sdkA.ExceptionHandlersInstalled);
    }
}
