using Engine.Core;

namespace Content.Scenes;

/// <summary>The first scene of the build.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Register() => SceneCatalog.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject("Boot");
        root.AddComponent<BootStatus>();
    }
}

/// <summary>Shows that the loop runs until the game's boot sequence takes this scene over.</summary>
public sealed class BootStatus : Component
{
    public string status = "Starting";
    public int framesRun;

    protected override void OnFrame()
    {
        framesRun++;
        status = $"KelvanZorra  frame {framesRun}  time {Time.UnscaledTime:0.0}s";
    }
}
