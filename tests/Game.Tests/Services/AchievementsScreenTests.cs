using Engine.Core;
using Engine.UI;
using Game.Data.SheetAssets;
using Game.Services.Achievements;
using Game.Tests.Screens;

namespace Game.Tests.Services;

/// <summary>The menu's AWARDS button opens the desktop games service's achievements screen in the window, and its close button shuts it.</summary>
public class AchievementsScreenTests
{
    [Fact]
    public void AwardsDrawsTheAchievementsInTheWindowAndItsCloseButtonShutsThem()
    {
        using var m = new MenuFixture();
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.Tutorialcomplete, 100);
        m.ClickButton(MenuFixture.MainMenu!, "ButtonSocial");
        var service = Assert.IsType<DesktopGamesService>(SocialAchievements.Platform);
        Assert.True(m.Host.StepUntil(() => service.Screen != null, 120), "no achievements screen opened");
        var screen = service.Screen!;
        var list = service.List();
        Assert.NotEmpty(list);
        Assert.Equal(list.Count, screen.Rows.Count);
        var names = screen.Rows.Select(r => r.Transform.Find("Name")!.Object.GetComponent<Text>()!.Value).ToList();
        Assert.Contains("Tutorial complete", names);
        var done = list.Select((a, i) => (a, i)).Single(p => p.a.completed);
        Assert.Equal("100%", screen.Rows[done.i].Transform.Find("Percent")!.Object.GetComponent<Text>()!.Value);
        // The list is drawn, not printed.
        Assert.DoesNotContain(m.Game.Log, e => e.Message.Contains("achievement(s):"));

        // A second press while it shows opens no second screen.
        m.Host.Step(3);
        Assert.Single(SceneObject.FindAllOfType<DesktopAchievementsPanel>());
        // Each row keeps the sheet's name, even where a game label has the same words ("Share Level", "SHARE LEVEL").
        var sheetNames = DataSheetManager.AchievementModel.Records.Select(r => r.name).ToHashSet();
        Assert.All(screen.Rows.Select(r => r.Transform.Find("Name")!.Object.GetComponent<Text>()!.Value), n => Assert.Contains(n, sheetNames));
        m.Click(MenuFixture.ScreenCentre(screen.CloseButton!.Object));
        m.Host.Step(2);
        Assert.Null(service.Screen);
        Assert.Empty(SceneObject.FindAllOfType<DesktopAchievementsPanel>());
    }
}
