using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Runs the one frame loop over a fresh world: input first, then the world's frame (scenes, physics
/// steps, callbacks, routines, drawing). Everything the run keeps lives in that world and ends with it. The window and headless hosts differ only in where time,
/// input, sound and pixels come from.
/// </summary>
public abstract class EngineHost : IDisposable
{
    protected EngineHost(IInputSource input, IAudioBackend audio, string? dataDir)
    {
        World = new World();
        World.Activate();
        if (dataDir != null) DataFolder.Override(dataDir);
        World.Physics = new PhysicsWorld(World);
        InputSystem = new InputSystem(input);
        World.AddSystem(InputSystem, FramePhase.Input, -1000);
        Audio = new AudioManager(audio);
        World.AddSystem(Audio, FramePhase.AfterLateFrame, 1000);
        UI.UISystem.Install(World);
        World.FrameEnded += Prefs.Save;
        Console = new DebugConsole();
        World.AddSystem(Console, FramePhase.Input, -900);
        Rendering.Graphics.Install(World);
    }

    public DebugConsole Console { get; }

    public World World { get; }
    public InputSystem InputSystem { get; }
    public AudioManager Audio { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount => World.TimeState.frameCount;

    /// <summary>Loads the first scene of the build (or the one named) as the only scene.</summary>
    public Scene? Boot(string? sceneName = null)
    {
        var name = sceneName ?? SceneCatalog.FirstScene;
        if (name == null)
        {
            Log.Error("EngineHost::Boot no scene in the build");
            return null;
        }
        return SceneManager.LoadScene(name, LoadSceneMode.Single);
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds.</summary>
    protected void RunFrame(float realDelta)
    {
        World.Activate();
        World.Frame(realDelta);
    }

    /// <summary>Ends the run: quit callbacks, preferences written, the world shut down. Another host's world that was current stays current.</summary>
    public virtual void Dispose()
    {
        var other = World.HasCurrent && World.Current != World ? World.Current : null;
        World.Activate();
        if (!World.QuitRequested) World.Quit();
        Prefs.Save();
        World.FrameEnded -= Prefs.Save;
        Audio.Backend.Dispose();
        Console.Detach();
        World.Shutdown();
        // The saves written without waiting for the disk reach it before the run ends.
        if (!DataFolder.FlushPending(TimeSpan.FromSeconds(10))) Log.Warning("EngineHost::Dispose the written files were not yet flushed to the disk");
        other?.Activate();
        GC.SuppressFinalize(this);
    }
}
