/*
 * Tests local notifications at two levels: the Android platform, which forwards to a plug-in by
 * method name, and the static facade, which passes calls on to the current platform. A fake
 * plug-in records the forwarded calls as text, so names, argument order and fixed arguments are
 * compared at once. The facade test uses the desktop platform and reads its scheduled and shown
 * notifications directly.
 */
using Engine.Core;
using Game.Core;
using Game.Sdk.Desktop;
using Game.Services.Notifications;

namespace Game.Tests.Services;

public class LocalNotificationPlatformTests
{
    /// <summary>The plug-in's class and object as the device would bind them, recording every call.</summary>
    private sealed class FakePlugin : INativeClass, INativeObject
    {
        public readonly List<string> calls = new();
        public bool hasInstance = true;
        public void CallStatic(string method, params object?[] args) => calls.Add("static " + method);
        /// <summary>
        /// The fake hands itself out as the instance, so static and instance calls land in one list
        /// in order. Clearing hasInstance imitates a class that is bound but has no instance.
        /// </summary>
        public INativeObject? GetStatic(string field) => field == "instance" && hasInstance ? this : null;
        public void Call(string method, params object?[] args) => calls.Add(method + "(" + string.Join(", ", args) + ")");
    }

    /// <summary>
    /// Calls the five operations once each, with a different id wherever one is taken, so a
    /// mixed-up call shows in the record.
    /// </summary>
    private static void RunAll(LocalNotificationPlatform platform)
    {
        platform.ShowLocalNotification(20, "Title", "Message");
        platform.ScheduleNotification(21, "Title", "Message", 90);
        platform.CancelScheduledNotification(22);
        platform.CancelAllScheduledNotifications();
        platform.ClearAllLocalNotifications();
    }

    /// <summary>
    /// The last two operations of RunAll leave only warnings and no plug-in call. In the schedule
    /// call the delay of 90 comes last, after the fixed arguments.
    /// </summary>
    [Fact]
    public void ThePhonePlatformForwardsByNameAndNeverCancelsOrClearsEverything()
    {
        using var t = new TestHost();
        var plugin = new FakePlugin();
        RunAll(new AndroidLocalNotificationPlatform(plugin));
        Assert.Equal(new[]
        {
            "static start",
            "ShowLocalNotification(20, Title, Message, 0, ic_stat_notify, ic_stat_notify_color, custom_notification_bg_1000x100, True)",
            "ScheduleNotification(21, Title, Message, 0, ic_stat_notify, ic_stat_notify_color, custom_notification_bg_1000x100, True, 90)",
            "CancelScheduledNotification(22)",
        }, plugin.calls);
        Assert.Contains(t.Warnings, w => w.Message == "AndroidLocalNotificationPlatform::CancelAllScheduledNotifications Not Supported!");
        Assert.Contains(t.Warnings, w => w.Message == "AndroidLocalNotificationPlatform::ClearAllLocalNotifications Not Supported!");
    }

    /// <summary>
    /// Covers two ways to lack the plug-in: no class at all, where nothing is called, and a class
    /// without an instance, where start is still called but no operation follows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutThePluginEveryCallWarnsAndNothingFails(bool classBound)
    {
        using var t = new TestHost();
        var plugin = new FakePlugin { hasInstance = false };
        RunAll(new AndroidLocalNotificationPlatform(classBound ? plugin : null));
        Assert.Equal(classBound ? new[] { "static start" } : Array.Empty<string>(), plugin.calls);
        foreach (var operation in new[] { "ShowLocalNotification", "ScheduleNotification", "CancelScheduledNotification" })
            Assert.Contains(t.Warnings, w => w.Message == $"AndroidLocalNotificationPlatform::{operation}: localNotificationsInstance = null");
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void TheFacadeForwardsToItsPlatformAndLogsTheScheduleInDebug()
    {
        using var t = new TestHost();
        var desktop = Assert.IsType<DesktopLocalNotifications>(LocalNotifications.Platform);
        GameController.debugMessagesActive = true;
        // The due time depends on the moment of the call, so it is checked between 60 seconds
        // after this reading and 60 seconds after a later one.
        var before = Clock.UtcNow;
        try
        {
            // 59.6 seconds must become 60 in both the log and the due time; cutting it to 59 would
            // fail both checks.
            LocalNotifications.ScheduleNotification(21, "Race!", "Come back", 59.6);
        }
        finally
        {
            // The flag is static and would otherwise stay on for later tests, even when the call
            // throws.
            GameController.debugMessagesActive = false;
        }
        Assert.Contains(t.Log, e => e.Message.StartsWith("Sheduling notification title : 'Race!' , for seconds : 60 , at: "));
        var due = LocalNotifications.ScheduledNotifications[21].DueUtc;
        Assert.InRange(due, before.AddSeconds(60), Clock.UtcNow.AddSeconds(60));
        LocalNotifications.ShowLocalNotification(5, "Now", "Here");
        Assert.Single(desktop.Shown);
        LocalNotifications.ScheduleNotification(22, "Two", "m", 10);
        // Cancelling empties the schedule, here ids 21 and 22; the notification already shown is
        // removed by the separate clear call.
        LocalNotifications.CancelAllScheduledNotifications();
        Assert.Empty(LocalNotifications.ScheduledNotifications);
        LocalNotifications.ClearAllLocalNotifications();
        Assert.Empty(desktop.Shown);
    }
}
