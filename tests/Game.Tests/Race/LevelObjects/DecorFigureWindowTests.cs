/*
 * Plays the first campaign level in a real window with a bot at the controls and checks that the
 * animated figures move and are drawn. The test skips the tutorial, waits for the race to start,
 * then lets the ride run past the dancer, the cyclist and the finish. These waits share one ride,
 * so each begins where the last one ended and their order must match the order along the track.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.LevelObjects;
using Game.Race.Tracks;

namespace Game.Tests.Race.LevelObjects;

[Collection(WindowTestHost.Collection)]
public class DecorFigureWindowTests
{
    /// <summary>The first level passes the tube dancer and the cyclist on the rim, both moving.</summary>
    [SkippableFact]
    public void TheFirstLevelPassesTheDancerAndTheCyclist()
    {
        using var window = WindowTestHost.Game("decor figures");
        window.BootToMenu(passStartScreens: true);
        TestSupport.GameTestHost.PastTutorialToday(Game.Core.GameController.PlayerData);
        window.StartCampaignLevel(1);
        // Playing is not enough: the loading scene must be gone too, or it could still be there
        // when the first picture is taken.
        Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true } && LevelManager.Instance.GameState == GameState.Playing
            && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "the race never started");
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;

        var blocks = TrackManager.Instance!.tracks[0].buildingBlocks;
        var dancer = blocks.First(b => b.GetComponentInChildren<Dance>() != null);
        var cyclist = blocks.First(b => b.GetComponentInChildren<BicycleAnimationController>() != null);
        var skin = dancer.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var pedalling = cyclist.GetComponentInChildren<BicycleAnimationController>()!;
        var m = LevelManager.Instance!;
        // Without a player the position counts as 0, so a wait goes on instead of throwing.
        float X() => m.PhysicalPlayer?.Transform.Position.X ?? 0f;
        var cyclistBody = cyclist.GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Rider");
        foreach (var (name, x, drawn) in new[] { ("figures_dancer.png", dancer.Transform.Position.X - 4f, (Renderer)skin), ("figures_cyclist.png", cyclist.Transform.Position.X - 8f, cyclistBody) })
        {
            // A win also ends the wait, so this fails only when the ride stalls before both the
            // figure and the finish.
            Assert.True(window.RunUntil(() => X() > x || m.HasWon, 3600), $"the ride never got to x {x}");
            window.Shot(name);
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
            Assert.True(drawn.IsVisible, $"{drawn.Name} was not drawn");
        }
        // Which shapes are bent depends on the moment, so one weight above 1 is enough.
        Assert.Contains(Enumerable.Range(0, skin.sharedMesh!.blendShapeCount), k => skin.GetBlendShapeWeight(k) > 1f);
        Assert.True(pedalling.speed > 1f, $"the cyclist pedals at {pedalling.speed} m/s");
        // The finish camera shows the fireworks over the gate.
        var fireworks = blocks.Single(p => p.Data.IsFinish).GetComponentsInChildren<ResettableFireworks>(true).Single();
        // The lookup includes inactive objects, so the wait can begin while the fireworks are
        // still off.
        Assert.True(window.RunUntil(() => fireworks.Object.ActiveSelf, 3600), "no fireworks before the finish line");
        window.Run(30);
        window.Shot("figures_finish_fireworks.png");
        Assert.True(window.RunUntil(() => m.HasWon, 3600), "no finish");
    }
}
