/*
 * Counts how often one system runs in each frame phase while a headless host steps frames, showing
 * that RenderEnabled set to false skips Render but not Input, AfterLateFrame or EndOfFrame.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RenderPhaseTests
{
    private sealed class PhaseCounter : IFrameSystem
    {
        public readonly Dictionary<FramePhase, int> Runs = new();
        public void Run(FramePhase phase) => Runs[phase] = Runs.GetValueOrDefault(phase) + 1;
    }

    [Fact]
    public void AFrameWithoutDrawingRunsEverythingButTheDrawingPhase()
    {
        using var host = new HeadlessHost();
        var counter = new PhaseCounter();
        foreach (var phase in Enum.GetValues<FramePhase>()) host.World.AddSystem(counter, phase, 0);

        host.World.RenderEnabled = false;
        host.Step();
        host.Step();
        host.World.RenderEnabled = true;
        host.Step();

        // Of three steps, two had drawing off: the other phases count 3, Render only the last
        // step.
        Assert.Equal(3, counter.Runs[FramePhase.Input]);
        Assert.Equal(3, counter.Runs[FramePhase.AfterLateFrame]);
        Assert.Equal(3, counter.Runs[FramePhase.EndOfFrame]);
        Assert.Equal(1, counter.Runs[FramePhase.Render]);
    }
}
