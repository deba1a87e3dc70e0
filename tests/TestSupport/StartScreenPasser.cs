using Engine.Core;
using Game.Progression;
using Game.Race.Controller;
using Game.Screens.Race.Lineup;
using Game.Screens.Race.Powerups;
using Game.Progression.Tutorials;

namespace TestSupport;

/// <summary>
/// A player in a hurry: presses start on the race's line-up and powerup screens as soon as they are up and idle
/// and no tutorial step shows, so that tests about other things race on. Kept across scene loads; tests of the
/// start screens themselves <see cref="Remove"/> it.
/// </summary>
public sealed class StartScreenPasser : Component
{
    /// <summary>Adds the passer to the current world (once).</summary>
    public static StartScreenPasser Install()
    {
        var existing = SceneObject.FindAllOfType<StartScreenPasser>().FirstOrDefault(p => p.IsAlive);
        if (existing != null) return existing;
        var obj = new SceneObject("StartScreenPasser");
        SceneObject.KeepAcrossLoads(obj);
        return obj.AddComponent<StartScreenPasser>();
    }

    /// <summary>Removes the passer from the current world: the start screens wait for the test.</summary>
    public static void Remove()
    {
        foreach (var passer in SceneObject.FindAllOfType<StartScreenPasser>().ToList()) SceneObject.Destroy(passer.Object);
    }

    protected override void OnFrame()
    {
        if (Tutorial.IsShowingAnyStep) return;
        var nav = LevelManager.Instance?.gameHUDViewController?.NavigationController;
        if (nav == null || nav.IsInTransition) return;
        switch (nav.TopViewController)
        {
            case LineupViewController lineup: lineup.OnStartLevelButtonClicked(); break;
            case PowerupViewController powerups when powerups.AcceptsInput: powerups.OnStartLevelButtonClicked(); break;
        }
    }
}
