/*
 * Rides a campaign level in a real window with a bot and checks that its obstacle breaks, its
 * coins can be collected and its pool comes into view. Once the race runs, the test looks up the
 * obstacle and the pool among the track's blocks, works out where to take each picture from their
 * positions, and lets the ride go on from one to the next up to the finish.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.LevelObjects;
using Game.Race.Tracks;

namespace Game.Tests.Race.LevelObjects;

[Collection(WindowTestHost.Collection)]
public class LevelObjectWindowTests
{
    [SkippableFact]
    public void ACampaignRaceShowsItsCoinsObstaclesAndPool()
    {
        using var window = WindowTestHost.Game("level objects");
        // Past the tutorial from the start, so that none of its steps holds the race's start screens.
        window.BootToMenu(passStartScreens: true);
        TestSupport.GameTestHost.PastTutorialToday(Game.Core.GameController.PlayerData);
        window.StartCampaignLevel(13);
        Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true } && LevelManager.Instance.GameState == GameState.Playing
            && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "the race never started");
        // Comes after the wait above because the bot attaches to the input controller, which must
        // exist by then.
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;

        var blocks = TrackManager.Instance!.tracks[0].buildingBlocks;
        var obstacle = blocks.First(b => b.GetComponent<Destructible>() != null);
        var pool = blocks.OfType<TrackPiece>().First(b => b.Data.Source == "Splash_Pool");
        var m = LevelManager.Instance!;
        float X() => m.PhysicalPlayer?.Transform.Position.X ?? 0f;
        void Shot(string name, float atX)
        {
            // A win ends the wait as well, so a failure means the ride is stuck, and the message
            // gathers what is needed to see why.
            Assert.True(window.RunUntil(() => X() > atX || m.HasWon, 3600),
                $"the ride never got to x {atX}: at {m.PhysicalPlayer?.Transform.Position}, {m.GameState}, game over {m.LastGameOverReason}, top screen {m.gameHUDViewController?.NavigationController?.TopViewController?.GetType().Name}");
            window.Shot(name);
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
        }
        var shots = new List<(string Name, float X)>
        {
            ("objects_obstacle_ahead.png", obstacle.Transform.Position.X - 7f),
            ("objects_obstacle_broken.png", obstacle.Transform.Position.X + 1.5f),
            ("objects_pool.png", pool.Transform.Position.X + 5f),
        };
        // The ride only goes forward, so the stops are sorted by x. A stop already passed would
        // end its wait at once and give a picture of the wrong place.
        foreach (var (name, x) in shots.OrderBy(s => s.X)) Shot(name, x);
        // Either sign will do, since a broken obstacle may already have been cleared away and
        // switched off by now.
        Assert.True(obstacle.GetComponent<Destructible>()!.isDestroyed || !obstacle.Object.ActiveSelf, "the ride did not break the obstacle");
        Assert.True(m.scoreManager!.currentScoreData.pickupsHit > 0, "no coin was collected");
        Assert.True(window.RunUntil(() => m.HasWon, 3600), "no finish");
    }
}
