using Engine.Core;
using Engine.Hosting;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;

namespace TestSupport;

/// <summary>The benchmarks' way into a race: boots past the consent screen and the tutorial, then starts a campaign level until it is playing.</summary>
public static class BenchRace
{
    public static void BootAndStart(HeadlessHost host, int levelId)
    {
        Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.Boot();
        // The race's line-up and powerup screens are passed as a player in a hurry would.
        StartScreenPasser.Install();
        if (!host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000))
            throw new InvalidOperationException("no menu");
        GameController.PlayerData.didPlayTutorial = true;
        var record = LevelModel.GetRecord(levelId);
        record.Unlock();
        record.UnlockStarGate();
        LevelModel.SelectedLevel.value = record;
        host.StepSeconds(0.3f);
        GameController.Instance!.LoadGameScene(true, true, true);
        if (!host.StepUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null }
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600))
            throw new InvalidOperationException("the race was not set up");
        if (!host.StepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600)) throw new InvalidOperationException("no race");
    }
}
