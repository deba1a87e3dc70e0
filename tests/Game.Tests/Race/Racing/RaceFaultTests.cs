/*
 * Breaks the physics of a running race on purpose and checks that the game gives the race up,
 * returns to the menu and shows an error popup. The checks follow the order of the recovery: menu,
 * log entry, popup, and the race scene gone.
 */
using System.Numerics;
using Engine.Core;
using Game.Core.Scenes;
using Game.Race.Tracks;
using Game.Screens.Menu;

namespace Game.Tests.Race.Racing;

public sealed class RaceFaultTests : IDisposable
{
    private readonly RaceFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void AFaultInThePhysicsStepEndsTheRaceBackAtTheMenuWithAMessage()
    {
        f.StartLevel(1);
        f.b.Host.StepSeconds(1f);
        // The start piece scaled to nothing: its colliders' matrices are no longer finite.
        var start = TrackManager.Instance!.tracks[0].buildingBlocks.First(p => p.Data.IsStart);
        start.Transform.LocalScale = Vector3.Zero;

        // The menu being up is not enough; the loading scene must have gone as well, so the checks
        // below run after the switch is complete.
        Assert.True(f.b.Host.StepUntil(() => GameTestHost.MenuIsUp && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 1800),
            "the menu did not come back; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
        Assert.Contains(f.b.Host.Log, e => e.Message.StartsWith("LevelManager::OnPhysicsFaulted the race cannot go on and ends: ArgumentException", StringComparison.Ordinal));
        Assert.True(f.b.Host.StepUntil(() => PopupController.Instance?.ActiveIdentifier == PopupUtil.POPUP_ERROR_GENERIC, 300), "the player was not told");
        Assert.Null(SceneManager.GetSceneByName(Game.Core.Constants.KZConstants.C_SCENE_GAMETEST));
    }
}
