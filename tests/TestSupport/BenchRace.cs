using Engine.Core;
using Engine.Hosting;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;

namespace TestSupport;

/// <summary>
/// The benchmarks' way into a race: boots past the consent screen and the tutorial, then starts a campaign level
/// until it is playing. The start screens and the coin event's prize are passed as a player in a hurry would.
/// </summary>
public static class BenchRace
{
    /// <summary>Runs frames until the condition holds (checked before each frame); false when it never did within the frames given.</summary>
    public delegate bool StepUntil(Func<bool> condition, int maxFrames);

    public static void BootAndStart(HeadlessHost host, int levelId)
    {
        StepUntil step = host.StepUntil;
        BootToMenu(host, step);
        Start(step, levelId);
    }

    /// <summary>Registers the game's content, boots and runs until the menu is up; races pass their start screens and the coin event's prize.</summary>
    public static void BootToMenu(EngineHost host, StepUntil stepUntil)
    {
        Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.Boot();
        // The race's line-up and powerup screens are passed as a player in a hurry would.
        StartScreenPasser.Install();
        // The coin event's count carries over from race to race: on one boot, a later race reaches its target and
        // waits on the prize, which is collected and played on.
        CoinPrizePasser.Install();
        if (!stepUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000))
            throw new InvalidOperationException("no menu");
        GameController.PlayerData.didPlayTutorial = true;
    }

    /// <summary>From the menu, starts a campaign level through the game's flow and runs until it is playing.</summary>
    public static void Start(StepUntil stepUntil, int levelId)
    {
        Load(stepUntil, levelId);
        if (!stepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600)) throw new InvalidOperationException("no race");
    }

    /// <summary>From the menu, loads a campaign level through the game's flow and runs until its race scene and HUD are set up (the start chain begins).</summary>
    public static void Load(StepUntil stepUntil, int levelId)
    {
        var record = LevelModel.GetRecord(levelId);
        record.Unlock();
        record.UnlockStarGate();
        LevelModel.SelectedLevel.value = record;
        int settle = 0;
        stepUntil(() => settle++ >= 18, 18);
        GameController.Instance!.LoadGameScene(true, true, true);
        if (!stepUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null }
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600))
            throw new InvalidOperationException("the race was not set up");
    }

    /// <summary>Leaves the race for the menu through the game's flow.</summary>
    public static void BackToMenu(StepUntil stepUntil)
    {
        GameController.ResumeGame();
        Game.Race.Input.InputController.Instance?.SetControls(false);
        GameController.NavigateToMainMenuFromGame();
        if (!stepUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && LevelManager.Instance == null, 3000))
            throw new InvalidOperationException("no way back to the menu");
    }
}
