using Game.Core.Singletons;

namespace Game.Progression;

/// <summary>The first-run tutorial service.</summary>
public sealed class Tutorial : Singleton<Tutorial>
{
    /// <summary>Set when the tutorial ends; from then on a scene switch also unloads the scene "Tutorial".</summary>
    public bool WillGetDeleted;

    /// <summary>True while the first-run tutorial has not been completed.</summary>
    public static bool ShouldPlay => !Game.Core.GameController.PlayerData.didPlayTutorial;
}
