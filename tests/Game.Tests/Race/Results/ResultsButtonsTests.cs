/*
 * Leaves the results by two buttons, clicked through the host's pointer input after the bot has
 * finished level 1. The quick flow is set before the race, and the flow is run out and its rewards
 * dismissed before a click, so that nothing covers the button.
 */
using Game.Services.Achievements;
using Game.Tests.Screens;

namespace Game.Tests.Race.Results;

/// <summary>The results' ways off the screen that are not Next: the games service's leaderboards and the quick flow's Menu.</summary>
public sealed class ResultsButtonsTests : IDisposable
{
    private readonly ResultsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A hidden object still has a screen centre, so visibility is checked first. Otherwise the
    /// click would land on nothing and the failure would show up later.
    /// </summary>
    private void Click(Engine.Core.SceneObject obj)
    {
        var host = f.b.Host;
        Assert.True(obj.ActiveInHierarchy, obj.Name + " is hidden");
        host.Input.MoveMouse(MenuFixture.ScreenCentre(obj));
        host.Step();
        host.Input.MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Fact]
    public void TheLeaderboardButtonOpensTheGamesServicesLeaderboardsOverTheResults()
    {
        ResultsFixture.SetQuickFlow(false);
        var screen = f.FinishLevel(1);
        f.RunFlowToTheEnd(screen);
        f.DismissRewards(required: false);
        var service = Assert.IsType<DesktopGamesService>(SocialAchievements.Platform);
        Assert.True(service.LocalUserAuthenticated, "the launch signed in");
        Assert.False(screen.menuButton!.ActiveSelf, "the menu button is the quick flow's");

        Click(screen.Transform.Find("Card/MenuNormal/SocialRankingsButton")!.Object);
        Assert.True(f.b.Host.StepUntil(() => service.Screen != null, 120), "no leaderboard screen opened");
        Assert.Equal(1, service.ScreensShown);
        // The service's screen lies over the results without being pushed onto their navigation,
        // so the results stay its top controller.
        Assert.True(ResultsFixture.IsTop(screen), "the results left for the leaderboards");
        Click(service.Screen!.CloseButton!.Object);
        f.b.Host.Step(2);
        Assert.Null(service.Screen);
        Assert.True(ResultsFixture.IsTop(screen));
    }

    [Fact]
    public void WithTheQuickFlowTheHeadersMenuButtonLeadsToTheMenuOnceTheFlowHasEnded()
    {
        ResultsFixture.SetQuickFlow(true);
        var screen = f.FinishLevel(1);
        var menu = screen.Transform.Find("Card/MenuButton")!.Object;
        // The path in the card and the controller's own reference must lead to the same object, or
        // the click would test another button.
        Assert.Same(screen.menuButton, menu);
        f.RunFlowToTheEnd(screen);
        f.DismissRewards(required: false);
        Click(menu);
        Assert.True(f.b.Host.StepUntil(() => GameTestHost.MenuIsUp, 3000), "Menu did not lead to the menu");
    }
}
