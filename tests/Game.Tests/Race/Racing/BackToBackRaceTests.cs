using Content.Racer;
using Engine.Core;
using Game.Core;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Race.Input;

namespace Game.Tests.Race.Racing;

/// <summary>Campaign levels raced one after another on one boot, the way the benchmarks race them.</summary>
public class BackToBackRaceTests
{
    [Fact]
    public void RacesOnOneBootGoOnThroughTheCoinPrizeTheCarriedOverCountReaches()
    {
        using var host = new GameTestHost();
        BenchRace.BootToMenu(host, host.StepUntil);
        int diamonds = GameController.PlayerData.Currencies.Diamonds;
        foreach (int level in new[] { 2, 3 })
        {
            BenchRace.Start(host.StepUntil, level);
            // The count a few races of the event's period leave behind: this race passes the target and pauses on the prize.
            if (level == 2) GameController.PlayerData.Event_coin_status = 240;
            new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = RaceBot.Attach(InputController.Instance!);
            var race = LevelManager.Instance!;
            Assert.True(host.StepUntil(() => race.HasWon || race.LastGameOverReason != GameOverReason.None, 60 * 60),
                $"level {level} stood at {race.GameTime:F1} s of its clock; paused {GameController.IsPaused}, time scale {Time.TimeScale}");
            Assert.True(race.HasWon, $"level {level} ended in {race.LastGameOverReason}");
            Assert.True(race.PlayerFinishTime > 3f, $"level {level}: the clock stood still ({race.PlayerFinishTime:F2} s)");
            host.StepUntil(() => false, 120);
            BenchRace.BackToMenu(host.StepUntil);
        }
        Assert.Equal(1, SceneObject.FindAllOfType<CoinPrizePasser>().Single().PrizesPassed);
        Assert.False(RewardManager.IsShowingRewards);
        Assert.True(GameController.PlayerData.Currencies.Diamonds >= diamonds + RewardManager.EventCoinCollectDiamonds);
    }
}
