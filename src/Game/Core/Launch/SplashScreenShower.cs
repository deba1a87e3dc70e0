using Game.Core.Scenes;

namespace Game.Core.Launch;

/// <summary>The launch sequence's splash screen; scene initialisers created during the launch are handed to it.</summary>
public sealed class SplashScreenShower : Engine.Core.Component
{
    private static readonly List<SceneInitializer> LaunchInitializers = new();

    /// <summary>True once the launch sequence has finished.</summary>
    public static bool IsDoneWithSplashScreens { get; set; }

    public static IReadOnlyList<SceneInitializer> PendingInitializers => LaunchInitializers;

    public static void AddSceneInitializer(SceneInitializer initializer) => LaunchInitializers.Add(initializer);
}
