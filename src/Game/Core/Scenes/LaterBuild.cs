using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core.Launch;

namespace Game.Core.Scenes;

/// <summary>
/// A part of a scene that is not on view when the scene starts, built after it: once the launch's splash has gone,
/// one stage a frame, each stage's creation callbacks held back until its fields are set (as a scene's build holds
/// them). <see cref="Finish"/> builds what is left at once, for whatever needs the part before its stages have run;
/// called from inside a stage it does nothing (the stage is setting up the part).
/// </summary>
public sealed class LaterBuild
{
    private IEnumerator? stages;
    private bool inStage;

    public LaterBuild(IEnumerator stages) => this.stages = stages;

    /// <summary>True once every stage has run.</summary>
    public bool IsDone => stages == null;

    /// <summary>The stages, one a frame from the first frame the menu is up (at once where no splash shows); the owner runs it.</summary>
    public IEnumerator OverFrames()
    {
        while (SplashScreenShower.SplashShows) yield return null;
        while (stages != null)
        {
            yield return null;
            RunStage();
        }
    }

    /// <summary>Runs the stages not run yet, now.</summary>
    public void Finish()
    {
        if (inStage) return;
        while (stages != null) RunStage();
    }

    private void RunStage()
    {
        var left = stages!;
        inStage = true;
        try
        {
            World.Current.Deferred(() =>
            {
                if (left.MoveNext()) return;
                (left as IDisposable)?.Dispose();
                stages = null;
            });
        }
        catch (Exception e)
        {
            // A stage that fails ends the build: what it made stays, the rest is not tried again at each look-up.
            Log.Exception(e, "LaterBuild: a stage failed ");
            stages = null;
        }
        finally { inStage = false; }
    }
}
