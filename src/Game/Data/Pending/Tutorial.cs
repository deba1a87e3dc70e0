namespace Game.Data.Pending;

/// <summary>Seam for the first-run tutorial service.</summary>
public static class Tutorial
{
    /// <summary>True while the first-run tutorial has not been completed.</summary>
    public static bool ShouldPlay => !GameController.PlayerData.didPlayTutorial;
}
