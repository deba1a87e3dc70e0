using Content.Racer;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Race.Racer;

namespace Game.Tests.Race.Racing;

/// <summary>A booted game that starts a campaign level through the flow and races it.</summary>
public sealed class RaceFixture : IDisposable
{
    public readonly GameTestHost b;

    public RaceFixture()
    {
        b = new GameTestHost();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        b.BootToMenu();
    }

    public static LevelManager Manager => LevelManager.Instance!;
    public static PhysicalPlayer Racer => LevelManager.Instance!.PhysicalPlayer!;

    /// <summary>Loads the level through the flow and steps until the countdown has ended.</summary>
    public void StartLevel(int levelId)
    {
        LoadLevel(b, levelId);
        Assert.True(b.Host.StepUntil(() =>
            LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the race was never set up");
        Assert.True(b.Host.StepUntil(() => Manager.GameState == GameState.Playing, 600), "the countdown never ended");
    }

    /// <summary>Selects the campaign level (unlocked) and switches to its race scene through the flow.</summary>
    public static LevelRecord LoadLevel(GameTestHost b, int levelId) => LoadLevel(levelId, b.Host.StepSeconds);

    /// <summary>The same, waiting through <paramref name="wait"/> (seconds) on whatever host runs the game.</summary>
    public static LevelRecord LoadLevel(int levelId, Action<float> wait)
    {
        var record = LevelModel.GetRecord(levelId);
        record.Unlock();
        record.UnlockStarGate();
        LevelModel.SelectedLevel.value = record;
        var gc = GameController.Instance!;
        gc.GameMode = GameMode.Normal;
        wait(0.3f);
        gc.LoadGameScene(true, true, true);
        return record;
    }

    /// <summary>Lets the bot drive from now on.</summary>
    public RaceBot AttachBot()
    {
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        return bot;
    }

    /// <summary>Steps until the race ends (finish or game over) or the time runs out; true at a finish.</summary>
    public bool RaceToTheEnd(float maxSeconds)
    {
        b.Host.StepUntil(() => Manager.HasWon || Manager.LastGameOverReason != GameOverReason.None, (int)(maxSeconds * 60));
        return Manager.HasWon;
    }

    public void Dispose()
    {
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        b.Dispose();
    }
}
