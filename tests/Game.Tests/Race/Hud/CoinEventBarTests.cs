using Game.Screens.Race;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Hud;

/// <summary>The coin event's bar on the HUD follows every pickup of a race: a coin step each, two with the doubler.</summary>
public class CoinEventBarTests
{
    private const float Step = 0.004f;

    [Fact]
    public void EveryPickupStepsTheSavedBarAndTheHudShowsIt()
    {
        using var race = new RaceFixture();
        var save = GameTestHost.Save;
        race.StartLevel(1);
        var manager = RaceFixture.Manager;
        var hud = manager.gameHUDViewController!;
        Assert.NotNull(Engine.Core.SceneObject.FindFirstOfType<EventProgressBar>(true));
        Assert.Equal(0f, save.Event_slider_progress);

        race.AttachBot();
        Assert.True(race.RaceToTheEnd(240f), "the bot did not finish");
        int pickups = manager.scoreManager!.currentScoreData.pickupsHit;
        Assert.True(pickups > 0, "the bot picked nothing up");
        Assert.Equal(pickups * Step, save.Event_slider_progress, 4);
        race.b.Host.Step(2);
        Assert.Equal(save.Event_slider_progress, hud.slider2!.Value);

        // The diamond steps the bar too; with the coin doubler a pickup takes a double step.
        float before = save.Event_slider_progress;
        manager.scoreManager.OnItemPickedUp(Game.Race.Controller.ScoreManager.PICKUP_DIAMOND);
        Assert.Equal(before + Step, save.Event_slider_progress, 4);
        manager.scoreManager.SetPowerupMultiplier(true);
        manager.scoreManager.OnItemPickedUp("pickup_coin");
        Assert.Equal(before + 3 * Step, save.Event_slider_progress, 4);
        race.b.Host.Step(2);
        Assert.Equal(save.Event_slider_progress, hud.slider2.Value);

        // The next race's line-up shows the same bar.
        TestSupport.StartScreenPasser.Remove();
        RaceFixture.LoadLevel(race.b, 1);
        Game.Screens.Race.Lineup.LineupViewController? Lineup() =>
            Game.Race.Controller.LevelManager.Instance?.gameHUDViewController?.lineupViewController as Game.Screens.Race.Lineup.LineupViewController;
        Assert.True(race.b.Host.StepUntil(() => Lineup() is { } l && l.Object.ActiveInHierarchy, 3600), "the line-up never showed");
        race.b.Host.Step(2);
        Assert.Equal(save.Event_slider_progress, Lineup()!.slider3!.Value);
    }

    /// <summary>
    /// The sparkle the bar shows at a coin is hidden until the first one: its mesh has its room from the race's load,
    /// so its first showing takes none from the shared meshes nor grows one in the race.
    /// </summary>
    [Fact]
    public void TheBarsSparkleHasItsMeshRoomBeforeTheFirstCoin()
    {
        using var race = new RaceFixture();
        race.StartLevel(1);
        var bar = Engine.Core.SceneObject.FindFirstOfType<EventProgressBar>(true)!;
        var sparkle = bar.particlesSys!;
        Assert.False(sparkle.ActiveSelf);
        var image = sparkle.GetComponent<Engine.UI.Image>()!;
        Assert.True(image.Mesh.Vertices.Capacity >= 4 && image.Mesh.Indices.Capacity >= 6, "the sparkle's mesh has no room");

        bar.SingleCoin();
        Assert.True(sparkle.ActiveSelf);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Engine.UI.UISystem.Current.UpdateCanvases();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
