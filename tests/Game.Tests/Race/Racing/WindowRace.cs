using System.Runtime.CompilerServices;
using Engine.Core;
using Game.Race.Controller;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.Racing;

/// <summary>The game booted in a window over a fresh data folder with a campaign level's race set up.</summary>
public static class WindowRace
{
    /// <summary>
    /// Boots to the menu, starts the level through the flow and runs until its race is set up; the start screens
    /// pass by themselves unless <paramref name="passStartScreens"/> is false.
    /// </summary>
    public static WindowTestHost Start(string title, int levelId, bool passStartScreens = true, [CallerMemberName] string test = "")
    {
        var window = WindowTestHost.Game(title, test: test);
        try
        {
            // Past the tutorial from the start, so that none of its steps holds the race's start screens.
            window.BootToMenu(passStartScreens: passStartScreens);
            // The tutorial's first card is up by now: it goes with the tutorial.
            if (Tutorial.IsShowingAnyStep) Tutorial.HideStep(Tutorial.Instance!.CurrentShowingStep);
            TestSupport.GameTestHost.PastTutorialToday(Game.Core.GameController.PlayerData);
            Tutorial.Step = -1;
            window.StartCampaignLevel(levelId);
            Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true }
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "no race");
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }
}
