using Engine.Core;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Progression.Rewards;

namespace Game.Tests.Progression;

/// <summary>What a reward changed in the save.</summary>
public readonly record struct SaveDelta(int gold, int diamonds, int xp, int shields, int coinDoublers, int superHeroes, int unlocks)
{
    public static SaveDelta None => default;
}

/// <summary>A fresh game with its save and sheet loaded and one reward manager (without screens unless a test adds them).</summary>
public sealed class RewardFixture : IDisposable
{
    public readonly GameTestHost Host;
    public readonly RewardManager Manager;
    public readonly List<RewardManager.ShowRewardCache> Shown = new();
    private readonly (int gold, int diamonds, int xp, int shields, int coins, int heroes, int unlocks) start;

    public RewardFixture(Action<RewardManager>? setUp = null)
    {
        Host = new GameTestHost(loadData: true);
        RewardManager.Instance = null;
        // A played save: the tutorial holds back every local save.
        Save.didPlayTutorial = true;
        var obj = new SceneObject("RewardManager");
        Manager = obj.AddComponent<RewardManager>();
        setUp?.Invoke(Manager);
        Manager.EntryShowing += Shown.Add;
        start = Snapshot(Save);
    }

    public static PlayerData Save => GameTestHost.Save;

    private static (int, int, int, int, int, int, int) Snapshot(PlayerData save) =>
        (save.Currencies.Gold, save.Currencies.Diamonds, save.Experience.data.experience,
            save.Powerups.GetPowerupCount(RewardTypes.Shield), save.Powerups.GetPowerupCount(RewardTypes.CoinDoubler),
            save.Powerups.GetPowerupCount(RewardTypes.SuperHero), save.CharacterUnlocks.playerCharacterUnlocks.Count + save.RideUnlocks.playerRideUnlocks.Count);

    /// <summary>The change of the save since the fixture started (or of another save, e.g. reloaded from disk).</summary>
    public SaveDelta Delta(PlayerData? save = null)
    {
        var now = Snapshot(save ?? Save);
        return new SaveDelta(now.Item1 - start.gold, now.Item2 - start.diamonds, now.Item3 - start.xp, now.Item4 - start.shields,
            now.Item5 - start.coins, now.Item6 - start.heroes, now.Item7 - start.unlocks);
    }

    /// <summary>Steps until every queued reward has been played.</summary>
    public void PlayOut(int maxFrames = 2000) =>
        Assert.True(Host.StepUntil(() => !RewardManager.IsShowingRewards && Manager.showRewardCaches.Count == 0, maxFrames), "the reward playback did not end");

    public void Dispose()
    {
        Host.Dispose();
    }
}
