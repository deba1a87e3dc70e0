using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Xunit;

namespace TestSupport;

/// <summary>
/// Where a walk through the game's screens runs: headless (the layout check on every screen) or in the window
/// (the layout check and a screenshot of every screen, named by screen). Walks press buttons through their
/// own click listeners, so the same walk runs on both.
/// </summary>
public abstract class ScreenStage
{
    public readonly List<LayoutCheck.Finding> Findings = new();

    /// <summary>The names of the screens captured, in order.</summary>
    public readonly List<string> Screens = new();

    public abstract bool StepUntil(Func<bool> done, int maxFrames);

    public abstract void Frames(int frames);

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Checks the screen as it is now (and saves its picture where there is a window).</summary>
    public virtual void Capture(string screen)
    {
        Screens.Add(screen);
        Findings.AddRange(LayoutCheck.Run(screen));
        if (EnglishTextCheck.GermanIsShown()) Findings.AddRange(EnglishTextCheck.Run(screen));
        Findings.AddRange(TextRules.Run(screen));
    }

    /// <summary>Presses the button at a path under a screen: its click listeners run as on a click.</summary>
    public void Press(Component screen, string path)
    {
        var button = screen.Transform.Find(path)?.Object.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path + " under " + screen.Object.Name);
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), "the button " + path + " cannot be pressed");
        button.onClick.Invoke();
        Frames(1);
    }

    /// <summary>Fails with every finding of the walk.</summary>
    public void AssertClean() => Assert.True(Findings.Count == 0, LayoutCheck.Describe(Findings));
}

/// <summary>A walk on the headless host: the layout check only.</summary>
public sealed class HeadlessStage(HeadlessHost host) : ScreenStage
{
    public override bool StepUntil(Func<bool> done, int maxFrames) => host.StepUntil(done, maxFrames);

    public override void Frames(int frames) => host.Step(frames);
}

/// <summary>A walk in the window: every captured screen is also saved as "&lt;prefix&gt;-&lt;screen&gt;.png".</summary>
public sealed class WindowStage(WindowTestHost window, string prefix) : ScreenStage
{
    public override bool StepUntil(Func<bool> done, int maxFrames) => window.RunUntil(done, maxFrames);

    public override void Frames(int frames) => window.Run(frames);

    public override void Capture(string screen)
    {
        var shot = window.Shot(prefix + "-" + string.Join("-", screen.Split(' ', StringSplitOptions.RemoveEmptyEntries)) + ".png");
        base.Capture(screen);
        Findings.AddRange(ContrastCheck.Run(screen, ContrastCheck.Frame.Read(shot)));
    }
}
