/*
 * Runs the tutorial's first two steps and the settings screen in a real game window and takes a
 * picture at each stop. The test asserts that quick clicks are heard and that the steps show; the
 * look of the mask and of the settings is left to the pictures. WindowTestHost boots the game and
 * runs its frames between the actions.
 */
using Engine.Core;
using Game.Core;
using Game.Screens.Menu;
using TutorialService = Game.Progression.Tutorials.Tutorial;
using Game.Progression.Tutorials;

namespace Game.Tests.Progression.Tutorial;

[Collection(WindowTestHost.Collection)]
public class TutorialWindowTests
{
    [SkippableFact]
    public void AStepDarkensTheScreenAroundTheControlToPressAndTheSettingsDrawOverTheFirstScreen()
    {
        using var window = WindowTestHost.Game("tutorial");
        // A tap quicker than a frame is heard from the window's own events.
        Assert.True(window.Host.CatchesQuickClicks, "the window's button events are not heard");
        window.Boot();
        window.RunUntil(() => TutorialService.IsShowing("step_1"), 3000);
        Assert.True(TutorialService.IsShowing("step_1"), "the first step never showed");
        window.Run(40);
        window.Shot("tutorial-step1.png");

        var choice = SceneObject.FindFirstOfType<TutorialViewController>()!;
        // The handlers are called directly, so no pointer position matters here.
        choice.OnFemaleButtonClick();
        window.Run(60);
        Assert.True(TutorialService.IsShowing("step_2"));
        window.Shot("tutorial-step2-mask.png");

        choice.OnSettingsButtonClick();
        window.Run(60);
        window.Shot("settings.png");
        MainMenuViewControllerReferencer.SettingsViewController!.OnUserPofileButtonPressed();
        window.Run(60);
        window.Shot("settings-flags.png");
    }
}
