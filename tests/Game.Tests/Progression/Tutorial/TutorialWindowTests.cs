using Engine.Core;
using Engine.Hosting;
using Game.Core;
using Game.Screens.Menu;
using TutorialService = Game.Progression.Tutorials.Tutorial;
using Game.Progression.Tutorials;

namespace Game.Tests.Progression.Tutorial;

public class TutorialWindowTests
{
    private static void Shot(WindowHost host, string shots, string name)
    {
        host.ScreenshotPath = Path.Combine(shots, name);
        host.Run(1);
        Assert.True(File.Exists(Path.Combine(shots, name)), name + " was not written");
    }

    [SkippableFact]
    public void AStepDarkensTheScreenAroundTheControlToPressAndTheSettingsDrawOverTheFirstScreen()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-tutorial-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        try
        {
            using var host = new WindowHost("tutorial", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            host.Boot();
            for (int i = 0; i < 3000 && !TutorialService.IsShowing("step_1"); i++) host.Run(1);
            Assert.True(TutorialService.IsShowing("step_1"), "the first step never showed");
            host.Run(40);
            Shot(host, shots, "tutorial-step1.png");

            var choice = SceneObject.FindFirstOfType<TutorialViewController>()!;
            choice.OnFemaleButtonClick();
            host.Run(60);
            Assert.True(TutorialService.IsShowing("step_2"));
            Shot(host, shots, "tutorial-step2-mask.png");

            choice.OnSettingsButtonClick();
            host.Run(60);
            Shot(host, shots, "settings.png");
            MainMenuViewControllerReferencer.SettingsViewController!.OnUserPofileButtonPressed();
            host.Run(60);
            Shot(host, shots, "settings-flags.png");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
