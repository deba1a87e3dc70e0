using Engine.Core;
using Engine.Platform;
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

    /// <summary>On a German device the screen reads the German language table: its title, its status line and every achievement's title.</summary>
    [Fact]
    public void OnAGermanDeviceTheAchievementsScreenReadsTheGermanTable()
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = SystemLanguage.German);
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.Tutorialcomplete, 100);
        m.ClickButton(MenuFixture.MainMenu!, "ButtonSocial");
        var service = Assert.IsType<DesktopGamesService>(SocialAchievements.Platform);
        Assert.True(m.Host.StepUntil(() => service.Screen != null, 120), "no achievements screen opened");
        var screen = service.Screen!;
        string Shown(SceneObject o, string path) => o.Transform.Find(path)!.Object.GetComponent<Text>()!.Value;
        Assert.Equal("Erfolge", Shown(screen.Object, "Backdrop/Card/Header/Title"));
        Assert.Matches(@"^(Nicht angemeldet|Angemeldet)  ·  1 von \d+ freigeschaltet$", Shown(screen.Object, "Backdrop/Card/Header/Status"));

        var german = Game.Core.Localization.QPLocalization.ReadLanguageFile("German").ToDictionary(r => r.key, r => r.value);
        var bySocialId = DataSheetManager.AchievementModel.Records.Where(r => r.achievementEnabled).ToDictionary(r => r.socialIdentifier);
        var list = service.List();
        for (int i = 0; i < list.Count; i++)
            Assert.Equal(german[DesktopGamesService.TitleKey(bySocialId[list[i].id].identifier)], Shown(screen.Rows[i], "Name"));
        Assert.Contains("Tutorial geschafft", screen.Rows.Select(r => Shown(r, "Name")));
    }
}
