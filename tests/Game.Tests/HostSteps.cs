using Engine.Hosting;

namespace Game.Tests;

public static class HostSteps
{
    /// <summary>
    /// Steps frames until the condition holds, for work that waits on a worker thread: headless frames are
    /// far quicker than a file write, so the budget is large and each frame yields the processor.
    /// </summary>
    public static bool StepUntilWorkerDone(this HeadlessHost host, Func<bool> condition, int maxFrames = 500_000) =>
        host.StepUntil(() =>
        {
            if (condition()) return true;
            Thread.Yield();
            return false;
        }, maxFrames);
}
