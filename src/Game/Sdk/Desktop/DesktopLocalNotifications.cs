using System.Globalization;
using System.Text;
using Engine.Platform;
using Game.Services.Notifications;

namespace Game.Sdk.Desktop;

/// <summary>
/// The desktop's stand-in for the device's notification service: notifications are kept by id (never shown
/// by the operating system) and listed by the debug console's "notifications" command.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotificationPlatform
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

    public IReadOnlyCollection<ScheduledNotification> Pending => pending.Values;

    public void Schedule(ScheduledNotification notification)
    {
        AttachConsole();
        pending[notification.Id] = notification;
    }

    public void Cancel(int id) => pending.Remove(id);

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
