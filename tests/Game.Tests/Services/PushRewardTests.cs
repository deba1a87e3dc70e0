/*
 * Checks how push rewards enter the game: as an SDK callback, as a raw message to the facade, from
 * an inbox file and from the console. The first two tests look at the push service's own cache of
 * reward names. The last two build a granting game, where a reward runs on through the granter
 * into the save, so they step the host and play the reward out before comparing the save's delta.
 */
using Engine.Core;
using Game.Sdk;
using Game.Sdk.Records;
using Game.Services.Push;
using Game.Tests.Progression;

namespace Game.Tests.Services;

public class PushRewardTests
{
    /// <summary>
    /// The fixture has to exist first, because the service is read from a static instance; two
    /// steps run before the test uses it.
    /// </summary>
    private static VostrelPushNotifications Push(RewardFixture f)
    {
        var push = VostrelPushNotifications.Instance!;
        f.Host.Step(2);
        return push;
    }

    /// <summary>
    /// The cached name is built from the currency id, so id 3 becomes "push_notification_3"; the
    /// currency name and the amount of 50 play no part in it.
    /// </summary>
    private static PushNotificationRewardResponse Report(int currencyId, string action = "reward") => new()
    {
        name = "gift",
        type = "notificationreward",
        action = action,
        data = new PushRewardEventData { eventData = new NotificationRewardData { currencyId = currencyId, currencyName = "gold", reward = 50 } },
    };

    [Fact]
    public void ARewardIsTakenOncePerForegroundAndPoppedInArrivalOrder()
    {
        using var f = new RewardFixture();
        var push = Push(f);
        var sdk = Cindral.Instance.AdvertisementCallbacks;
        sdk.fireOnRewardEvent(Report(3));
        sdk.fireOnRewardEvent(Report(3));
        push.SendTestPushNotificationReward(7);
        Assert.Equal(new[] { "push_notification_3", "push_notification_7" }, push.notificationRewardsCache);

        Assert.Equal("push_notification_3", push.PopReward());
        // Popping does not make a reward new again: this third report of currency 3 is ignored, so
        // the next pop gives 7 and the one after it null.
        sdk.fireOnRewardEvent(Report(3));
        Assert.Equal("push_notification_7", push.PopReward());
        Assert.Null(push.PopReward());

        // Once the game has lost focus, the same reward counts again.
        f.Host.World.SendFocusChanged(true);
        // Gaining focus alone resets nothing, so currency 3 is still refused here and is accepted
        // only after the loss of focus below.
        sdk.fireOnRewardEvent(Report(3));
        Assert.Empty(push.notificationRewardsCache);
        f.Host.World.SendFocusChanged(false);
        sdk.fireOnRewardEvent(Report(3));
        Assert.Equal(new[] { "push_notification_3" }, push.notificationRewardsCache);
        Assert.Contains(f.Host.Log, e => e.Message == "RewardResponse: Name = gift. Message = . Type = notificationreward. Action = reward. EventData = { 3, gold, 50 } ");
    }

    [Theory]
    [InlineData("open", "OnVostrelPushNotificationReward got action response that wasn't reward! open")]
    [InlineData(null, "OnVostrelPushNotificationReward has invalidresponse!")]
    public void AReportThatIsNotARewardIsRefusedWithAnError(string? action, string error)
    {
        using var f = new RewardFixture();
        var push = Push(f);
        // The null row builds a response with the right action but no data, the other a complete
        // one with the wrong action, so each reaches a different refusal.
        push.OnVostrelPushNotificationReward(action == null ? new PushNotificationRewardResponse { action = "reward" } : Report(1, action));
        Assert.Empty(push.notificationRewardsCache);
        Assert.Contains(f.Host.Errors, e => e.Message == error);
    }

    /// <summary>The reward manager, the granter and an SDK facade in the scene; the granter grants at once.</summary>
    private static Cindral GrantingGame(RewardFixture f)
    {
        var facade = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
        facade.initializeOnAwake = false;
        // Replaces the granter's condition with one that holds, so a grant never waits for the
        // game's state.
        PushRewardGranter.Instance!.canGrant = () => true;
        f.Host.Step(2);
        return facade;
    }

    [Fact]
    public void APushRewardArrivingTwiceIsGrantedOnceThroughTheRewardManager()
    {
        using var f = new RewardFixture();
        var facade = GrantingGame(f);
        var message = PushRewardGranter.Message(PushRewardGranter.GoldCurrencyId, 500);
        facade.OnResponseReceived(message);
        facade.OnResponseReceived(message);
        f.Host.Step(3);
        f.PlayOut();
        // The third copy comes after the first grant has played out, so it is the memory of
        // granted rewards that must stop it. The delta stays at 500 instead of growing to 1000.
        facade.OnResponseReceived(message);
        f.Host.Step(3);
        f.PlayOut();
        Assert.Equal(SaveDelta.None with { gold = 500 }, f.Delta());
        Assert.Contains(f.Host.Log, e => e.Message == "PushRewardGranter: granting push_notification_1");
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void MessagesArriveFromTheInboxFileAndTheConsole()
    {
        using var f = new RewardFixture();
        GrantingGame(f);
        var gold = PushRewardGranter.Message(PushRewardGranter.GoldCurrencyId, 500);
        var inbox = Path.Combine(f.Host.Dir, PushRewardGranter.InboxFile);
        // One array holds the same gold message twice and an entry of another type; a single grant
        // of 500 may come of it.
        File.WriteAllText(inbox, "[" + gold + "," + gold + ",{\"type\":\"other\"}]");
        f.Host.StepSeconds(1.5f);
        f.PlayOut();
        Assert.False(File.Exists(inbox));
        Assert.Equal(SaveDelta.None with { gold = 500 }, f.Delta());

        // The arguments are the currency id and the amount: 10 diamonds join the 500 gold already
        // granted. Without arguments the command lists what was handed out.
        Assert.Equal("push message for currency 2 delivered", f.Host.Console.Execute("push 2 10"));
        f.Host.Step(3);
        f.PlayOut();
        Assert.Equal(SaveDelta.None with { gold = 500, diamonds = 10 }, f.Delta());
        Assert.Contains("handed out: push_notification_1, push_notification_2", f.Host.Console.Execute("push"));

        // A currency without a reward grants nothing; a broken inbox is logged and removed.
        f.Host.Console.Execute("push 9");
        File.WriteAllText(inbox, "{broken");
        f.Host.StepSeconds(1.5f);
        Assert.False(File.Exists(inbox));
        Assert.Equal(SaveDelta.None with { gold = 500, diamonds = 10 }, f.Delta());
        Assert.Contains(f.Host.Warnings, e => e.Message.Contains("no reward for push_notification_9"));
        Assert.Contains(f.Host.Errors, e => e.Message.Contains("unreadable push_rewards.json"));
    }
}
