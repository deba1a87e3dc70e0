/*
 * Checks the wallet tracking queue, which gathers currency and item changes under their reason
 * until they are sent to the SDK as a batch. Tests fill it directly or through the save's models,
 * then send one reason, reset it or flush everything, and read the call-outs that ServiceCapture
 * recorded. Mark comes before the step under test, so that earlier call-outs are not counted. Two
 * tests also measure allocated bytes, because queuing into reserved or reused entries must create
 * no objects.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Game.Progression.Rewards;
using Game.Services.Wallet;
using static Game.Services.Wallet.VostrelWalletUtil;
using CurrencyType = Game.Services.Wallet.VostrelWalletUtil.CurrencyType;

namespace Game.Tests.Services;

public class WalletTrackingTests
{
    /// <summary>
    /// The wallet and the inventory travel as strings that themselves hold JSON, so they need a
    /// second parse.
    /// </summary>
    private static JsonNode Json(JsonObject parameters, string key) => JsonNode.Parse(parameters[key]!.GetValue<string>())!;

    [Fact]
    public void ChangesOfOneReasonLeaveAsOneBatchWithTheFirstLocationInCallOrder()
    {
        using var capture = new ServiceCapture();
        // The first call for a reason fixes the batch's location: "Game Results" stays, although
        // the next two changes name "Menu".
        QueueWalletCurrencyEvent("Level Complete", "Game Results", CurrencyType.Gold, 110, 10);
        QueueWalletCurrencyEvent("Level Complete", "Menu", CurrencyType.Diamond, 5, -2);
        QueueWalletInventoryEvent("Level Complete", "Menu", "PU_Shield", 4, 1, TrackingItemType.Permanent);
        capture.Mark();
        SendWalletEvent("Level Complete", true);

        var batch = Assert.Single(capture.SdkCalls());
        Assert.Equal("updatePlayerData", batch.Name);
        Assert.Equal("Level Complete", batch.Parameters["reason"]!.GetValue<string>());
        Assert.Equal("Game Results", batch.Parameters["location"]!.GetValue<string>());
        Assert.True(batch.Parameters["trackingOnly"]!.GetValue<bool>());
        var wallet = Json(batch.Parameters, "wallet");
        // The lines keep the order of the calls, and each carries both the balance after the
        // change and the change itself: 110 with +10, then 5 with -2.
        Assert.Equal("[{\"name\":\"Gold\",\"currentBalance\":110,\"delta\":10,\"type\":0},{\"name\":\"Diamond\",\"currentBalance\":5,\"delta\":-2,\"type\":1}]",
            wallet["currencies"]!.ToJsonString());
        var item = Json(batch.Parameters, "inventory")["items"]![0]!;
        Assert.Equal("PU_Shield", item["name"]!.GetValue<string>());
        Assert.Equal(-1, item["type"]!.GetValue<int>());
        // Sending with true also takes the entry out of the queue.
        Assert.Empty(Queue);
    }

    /// <summary>
    /// The room made as a race is set up takes the changes of its frames and its finish without new entries or
    /// lines: more reasons, and more lines to a reason, than any batch sent before.
    /// </summary>
    [Fact]
    public void RoomMadeAheadOfARaceTakesItsChangesWithoutNewObjects()
    {
        using var capture = new ServiceCapture();
        // Keep this list sorted: the last assertion compares it with the sent reasons after
        // Order().
        string[] reasons = ["Achievement Unlocked", Reason_EventReward, Reason_ItemPickedUp, Reason_LevelComplete, Reason_PowerupUsed, Reason_RetryGame];
        // Must come before the measured section, since making the room is what allocates.
        Reserve();

        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        // Assertions stay outside the measured section because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < reasons.Length; i++)
        {
            // Two currency lines and one item line for each reason, which is the (2, 1) checked
            // below.
            QueueWalletCurrencyEvent(reasons[i], Location_Menu, CurrencyType.Gold, 100 + i, i);
            QueueWalletCurrencyEvent(reasons[i], Location_Menu, CurrencyType.Diamond, 10 + i, 1);
            QueueWalletInventoryEvent(reasons[i], Location_Menu, "PU_Shield", 2, -1, TrackingItemType.Consumable);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(reasons.Length, Queue.Count);
        Assert.All(Queue.Values, entry => Assert.Equal((2, 1), (entry.TrackingCurrencies.Count, entry.TrackingItems.Count)));
        Assert.Equal(0, bytes);
        capture.Mark();
        SendAllQueuedEvents();
        Assert.Equal(reasons, capture.SdkCalls().Where(c => c.Name == "updatePlayerData").Select(c => c.Parameters["reason"]!.GetValue<string>()).Order());
    }

    /// <summary>A later batch takes the entry and lines of those sent (by each way out of the queue), carrying only its own changes, and queues without new objects.</summary>
    [Fact]
    public void ALaterBatchReusesTheSentOnesAndCarriesOnlyItsOwnChanges()
    {
        using var capture = new ServiceCapture();
        // One reason leaves by each way out of the queue: sent, dropped, flushed.
        foreach (var (reason, location) in new[] { ("Sent", "A"), ("Dropped", "B"), ("Flushed", "C") })
        {
            QueueWalletInventoryEvent(reason, location, "PU_Shield", 4, 1, TrackingItemType.Permanent);
            QueueWalletCurrencyEvent(reason, location, CurrencyType.Gold, 110, 10);
        }
        SendWalletEvent("Sent", true);
        // Has to come before the flush, which would otherwise send this reason too.
        ResetWalletQueue("Dropped");
        SendAllQueuedEvents();

        // Keeps the smallest figure of the three rounds, so a one-time allocation in one round
        // does not fail the test; it passes if some round queues with zero bytes.
        long queued = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Marking in each round leaves only the last round's batch for the checks after the
            // loop.
            capture.Mark();
            long before = GC.GetAllocatedBytesForCurrentThread();
            QueueWalletCurrencyEvent("Second", "D", CurrencyType.Diamond, 7, 3);
            QueueWalletInventoryEvent("Second", "E", "PU_Magnet", 2, -1, TrackingItemType.Consumable);
            queued = Math.Min(queued, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal("D", Queue["Second"].Location);
            SendWalletEvent("Second", true);
        }

        var batch = Assert.Single(capture.SdkCalls());
        Assert.Equal("D", batch.Parameters["location"]!.GetValue<string>());
        // The delta is 3 and not 9, and no Gold line appears: neither the earlier rounds nor the
        // first batches leave anything behind in the reused entry.
        Assert.Equal("[{\"name\":\"Diamond\",\"currentBalance\":7,\"delta\":3,\"type\":1}]", Json(batch.Parameters, "wallet")["currencies"]!.ToJsonString());
        Assert.Equal("[{\"name\":\"PU_Magnet\",\"amount\":2,\"delta\":-1,\"type\":-1,\"uniqueItemId\":null,\"uniqueItemIdType\":null}]", Json(batch.Parameters, "inventory")["items"]!.ToJsonString());
        Assert.Equal(0, queued);
    }

    [Fact]
    public void EachReasonIsSentOnceAndOnlyWhileQueued()
    {
        using var capture = new ServiceCapture();
        capture.Mark();
        SendWalletEvent("Not Queued", true);
        QueueWalletCurrencyEvent("Item Bought", "Store", CurrencyType.Gold, 0, -50);
        // With false the entry stays in the queue, so the next call with true still finds it.
        SendWalletEvent("Item Bought", false);
        Assert.True(Queue.ContainsKey("Item Bought"));
        SendWalletEvent("Item Bought", true);
        SendWalletEvent("Item Bought", true);
        // Covers everything since the mark: four calls, two call-outs.
        Assert.Equal(2, capture.SdkCalls().Count);
    }

    [Fact]
    public void TheMergeIsDroppedUnsentAndAFailedPurchaseIsReset()
    {
        using var capture = new ServiceCapture();
        QueueWalletCurrencyEvent(Reason_Merge, Location_Merge, CurrencyType.Gold, 10, 10);
        QueueWalletCurrencyEvent(Reason_ItemBought, Location_Store, CurrencyType.Gold, 0, -10);
        capture.Mark();
        // A merge leaves the queue like any sent reason but makes no call-out, while the reset
        // below discards its entry without a send. Hence no calls and an empty queue.
        SendWalletEvent(Reason_Merge, true);
        ResetWalletQueue(Reason_ItemBought);
        Assert.Empty(capture.SdkCalls());
        Assert.Empty(Queue);
    }

    [Fact]
    public void TheFlushSendsEveryReasonInOrderAndEmptiesTheQueue()
    {
        using var capture = new ServiceCapture();
        // The merge sits in the middle to show that the flush skips it and still goes on to "C".
        foreach (var reason in new[] { "A", "B", Reason_Merge, "C" }) QueueWalletCurrencyEvent(reason, "l", CurrencyType.Gold, 1, 1);
        capture.Mark();
        SendAllQueuedEvents();
        Assert.Equal(new[] { "A", "B", "C" }, capture.SdkCalls().Select(c => c.Parameters["reason"]!.GetValue<string>()));
        Assert.Empty(Queue);
    }

    [Fact]
    public void TheModelsQueueTheirChangesAndThePurchaseSendsItsReason()
    {
        using var capture = new ServiceCapture();
        var save = GameTestHost.Save;
        save.Currencies.AddGold(500, Reason_LevelComplete, Location_Results, saveAutomatically: false);
        // A spend beyond the balance is refused and must queue nothing, which is why
        // Reason_ItemBought is absent from the keys below.
        Assert.False(save.Currencies.AddDiamonds(-1_000_000, Reason_ItemBought, Location_Store, saveAutomatically: false));
        save.Powerups.AddPowerupCount("PU_Shield", 2, Reason_PowerupBought, Location_Powerup, saveAutomatically: false);
        Assert.Equal(new[] { Reason_LevelComplete, Reason_PowerupBought }, Queue.Keys);
        Assert.Equal(500, Queue[Reason_LevelComplete].TrackingCurrencies[0].delta);
        Assert.Equal("PU_Shield", Queue[Reason_PowerupBought].TrackingItems[0].name);
    }

    [Fact]
    public void TheControllerFlushesTheQueueAfterTenSecondsOfRealTime()
    {
        using var capture = new ServiceCapture();
        new SceneObject("GameController").AddComponent<Game.Core.GameController>();
        // One step with the controller in the scene before the mark, so that what it sends at its
        // start is not counted.
        capture.Host.Step();
        capture.Mark();
        QueueWalletCurrencyEvent("Reward", "Menu", CurrencyType.Gold, 1, 1);
        capture.Host.StepSeconds(5f);
        Assert.Empty(capture.SdkCalls());
        // 5 + 5.2 = 10.2 seconds, just past the ten-second interval, while the check at 5 seconds
        // found nothing sent.
        capture.Host.StepSeconds(5.2f);
        Assert.Single(capture.SdkCalls());
        Assert.Empty(Queue);
    }

    /// <summary>
    /// Only the two doublers put the location into their reason; for the video and the extra spin
    /// it is passed but does not show. The value 99 takes the fallback, "Reward".
    /// </summary>
    [Theory]
    [InlineData(RewardSource.Video, "Game Results", "Reward Ads")]
    [InlineData(RewardSource.DailyBonus, "", "Daily Login")]
    [InlineData(RewardSource.PrizeWheel, "", "Prize Wheel")]
    [InlineData(RewardSource.LevelUp, "", "Level Up")]
    [InlineData(RewardSource.DailyChallenge, "", "Daily Challenge")]
    [InlineData(RewardSource.IAP, "", "IAP")]
    [InlineData(RewardSource.Purchase, "", "Item Bought")]
    [InlineData(RewardSource.Achievement, "", "Achievement Unlocked")]
    [InlineData(RewardSource.RewardDoubler, "Game Results", "Reward Ads - Double Rewards - Game Results")]
    [InlineData(RewardSource.CoinRewardDoubler, "Menu", "Reward Ads - Double Rewards - Menu")]
    [InlineData(RewardSource.SpinAgainPrizeWheel, "Menu", "Reward Ads - Spin Again")]
    [InlineData(RewardSource.SpecialOffer, "", "Special Offer")]
    [InlineData(RewardSource.LevelMileStoneReached, "", "Level Milestone")]
    [InlineData((RewardSource)99, "", "Reward")]
    public void RewardSourcesMapToTheirReasons(RewardSource source, string location, string reason) =>
        Assert.Equal(reason, GetRewardReasonString(source, location));

    /// <summary>
    /// One call logs a line for each of the 60 queued reasons, past the limit of 50, so the limit
    /// holds back later calls and does not cut a call short. After the quiet time another full 60
    /// follow, making 120. With debug messages off nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(true, 60, 120)]
    [InlineData(false, 0, 0)]
    public void TheQueueLogIsADebugAidThatStopsAfterFiftyLinesForFiveMinutes(bool debugMessages, int first, int afterQuiet)
    {
        using var host = new TestHost();
        using var log = new LogCapture();
        Game.Core.GameController.debugMessagesActive = debugMessages;
        for (int i = 0; i < 60; i++) QueueWalletCurrencyEvent("reason " + i, "l", CurrencyType.Gold, 1, 1);
        int Lines() => log.Entries.Count(e => e.Message.StartsWith("Queue exists!", StringComparison.Ordinal));
        LogQueues();
        Assert.Equal(first, Lines());
        // A hundred more calls, each after a step, must add no line while the pause lasts.
        for (int i = 0; i < 100; i++)
        {
            host.Host.Step();
            LogQueues();
        }
        Assert.Equal(first, Lines());
        host.Host.StepSeconds(queueResetDuration + 1f);
        LogQueues();
        Assert.Equal(afterQuiet, Lines());
    }
}
