using System.Globalization;
using System.Text;
using Engine.Platform;
using Game.Services.Notifications;

namespace Game.Sdk.Desktop;

/// <summary>
/// The desktop's stand-in for the device's notification service: notifications are kept by id (never shown
/// by the operating system; one shown at once is logged and counted) and listed by the debug console's
/// "notifications" command.
/// </summary>
public sealed class DesktopLocalNotifications : LocalNotificationPlatform
{
    public const string ConsoleCommand = "notifications";

    private readonly SortedDictionary<int, ScheduledNotification> pending = new();

    private DebugConsole? attachedConsole;

    public DesktopLocalNotifications() => AttachConsole();

    /// <summary>Registers the console command in the running world's debug console (once per console).</summary>
    public void AttachConsole()
    {
        var console = DebugConsole.Instance;
        if (console == null || console == attachedConsole) return;
        attachedConsole = console;
        console.Register(ConsoleCommand, "lists the pending local notifications (id, due time, title, message)", _ => Describe());
    }

    public override IReadOnlyCollection<ScheduledNotification> Pending => pending.Values;

    /// <summary>The notifications shown at once, oldest first.</summary>
    public List<ScheduledNotification> Shown { get; } = new();

    public override void ShowLocalNotification(int notificationId, string title, string message)
    {
        Shown.Add(new ScheduledNotification(notificationId, title, message, Engine.Core.Clock.UtcNow));
        Log.Info($"DesktopLocalNotifications: shown {notificationId} \"{title}\"");
    }

    public override void ScheduleNotification(int notificationId, string title, string message, int waitInSeconds)
    {
        AttachConsole();
        pending[notificationId] = new ScheduledNotification(notificationId, title, message, Engine.Core.Clock.UtcNow.AddSeconds(waitInSeconds));
        Log.Info($"LocalNotifications: scheduled {notificationId} \"{title}\" in {waitInSeconds} s");
    }

    public override void CancelScheduledNotification(int notificationId) => pending.Remove(notificationId);

    public override void CancelAllScheduledNotifications() => pending.Clear();

    public override void ClearAllLocalNotifications() => Shown.Clear();

    public string Describe()
    {
        if (pending.Count == 0) return "no pending notifications";
        var text = new StringBuilder();
        foreach (var n in pending.Values)
            text.Append(n.Id.ToString(CultureInfo.InvariantCulture)).Append("  ")
                .Append(n.DueUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append("  ")
                .Append(n.Title).Append(" - ").Append(n.Message).Append('\n');
        return text.ToString().TrimEnd('\n');
    }
}
