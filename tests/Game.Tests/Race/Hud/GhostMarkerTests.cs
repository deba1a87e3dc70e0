using Engine.UI;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Race;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Hud;

/// <summary>The HUD's ghost markers and finish-progress bar fed by the race's own ghost opponents.</summary>
public sealed class GhostMarkerTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static GameHUDViewController Hud => RaceFixture.Manager.gameHUDViewController!;

    [Fact]
    public void ACampaignRaceWithGhostsShowsTheirMarkersAndProgressMoving()
    {
        race.StartLevel(3);
        var controller = GhostMultiplayerController.Instance!;
        Assert.Same(controller, RaceOpponents.Current);
        var ghosts = controller.GhostPlayers;
        Assert.Equal(3, ghosts.Count);

        // One marker per ghost, named after it.
        for (int i = 0; i < Hud.ghostIndicators.Count; i++)
        {
            var marker = Hud.ghostIndicators[i];
            Assert.Equal(i < ghosts.Count, marker.Object.ActiveSelf);
            if (i >= ghosts.Count) continue;
            Assert.Same(ghosts[i], marker.ghost);
            Assert.Same(ghosts[i].characterContainer, marker.objectFollowerScript!.Target);
            Assert.Equal(ghosts[i].PlayerName, marker.playernameText!.Value);
        }

        // The bar: the three ghosts, then the rider.
        var view = Hud.finishProgressView!;
        Assert.Equal(4, view.playerProgressCells.Count);
        Assert.Equal(ghosts.Cast<object>().Append(Game.Race.Racer.Player.PlayerReference!), view.playerProgressCells.Select(c => c.data));
        Assert.True(view.playerProgressCells[3].localPlayerOnlyObjects[0]!.ActiveSelf);
        float X(int i) => view.playerProgressCells[i].mainContainer!.AnchoredPosition.X;
        var startX = Enumerable.Range(0, 4).Select(X).ToList();
        var startDistance = Hud.ghostIndicators.Take(3).Select(m => m.distanceText!.Value).ToList();

        race.AttachBot();
        race.b.Host.StepSeconds(4f);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(X(i) > startX[i], "cell " + i + " did not move along the bar"));
        Assert.NotEqual(startDistance, Hud.ghostIndicators.Take(3).Select(m => m.distanceText!.Value).ToList());
        int rank = controller.CurrentRank(Game.Race.Racer.Player.PlayerReference!);
        Assert.InRange(rank, 1, 4);
        Assert.Equal(RankUtility.GetRankTranslation(rank), view.currentRankText!.Value);

        // A retry binds the markers and the bar to the respawned racers.
        RaceFixture.Manager.PhysicalPlayer!.Character!.OnHitHead();
        Hud.NavigationController!.PopToRootViewController(false);
        RaceFixture.Manager.ResetGame(true, false, false);
        Assert.True(race.b.Host.StepUntil(() => RaceFixture.Manager.GameState == GameState.Playing && RaceFixture.Manager.PhysicalPlayer != null, 600));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(controller.GhostPlayers[i], Hud.ghostIndicators[i].ghost));
        Assert.Equal(4, view.playerProgressCells.Count);
        Assert.Same(Game.Race.Racer.Player.PlayerReference, view.playerProgressCells[3].data);
    }
}
