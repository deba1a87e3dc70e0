using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.Racing;

/// <summary>The game booted in a window over a fresh data folder with a campaign level's race set up.</summary>
public static class WindowRace
{
    /// <summary>Steps the window's frames until the condition holds or the frames run out; whether it holds.</summary>
    public delegate bool RunUntil(Func<bool> done, int frames);

    public static string ScreenshotFolder
    {
        get
        {
            var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(shots);
            return shots;
        }
    }

    /// <summary>
    /// Boots to the menu, starts the level through the flow, waits until its race is set up, then runs the body;
    /// the start screens pass by themselves unless <paramref name="passStartScreens"/> is false.
    /// </summary>
    public static void Race(string name, int levelId, Action<WindowHost, RunUntil> body, bool passStartScreens = true)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kz-" + name + "-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost(name, 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            Game.Core.GameController.ResetSharedData();
            // Past the tutorial from the start, so that none of its steps holds the race's start screens.
            Game.Core.GameController.PlayerData.didPlayTutorial = true;
            host.Boot();
            if (passStartScreens) TestSupport.StartScreenPasser.Install();
            bool Until(Func<bool> done, int frames)
            {
                for (int i = 0; i < frames && !done(); i++) host.Run(1);
                return done();
            }
            Assert.True(Until(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            // The tutorial's first card is up by now: it goes with the tutorial.
            if (Game.Progression.Tutorials.Tutorial.IsShowingAnyStep) Game.Progression.Tutorials.Tutorial.HideStep(Game.Progression.Tutorials.Tutorial.Instance!.CurrentShowingStep);
            Game.Core.GameController.PlayerData.didPlayTutorial = true;
            Game.Progression.Tutorials.Tutorial.Step = -1;
            var record = Game.Data.Levels.LevelModel.GetRecord(levelId);
            record.Unlock();
            record.UnlockStarGate();
            Game.Data.Levels.LevelModel.SelectedLevel.value = record;
            Until(() => false, 30);
            Game.Core.GameController.Instance!.LoadGameScene(true, true, true);
            Assert.True(Until(() => LevelManager.Instance is { IsInitialized: true }
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "no race");
            body(host, Until);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
