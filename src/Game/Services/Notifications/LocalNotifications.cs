using Game.Core.Singletons;

namespace Game.Services.Notifications;

/// <summary>
/// The process-wide local-notification facade, created by the boot. The desktop has no notification
/// plug-in: scheduled notifications are kept by id so that cancelling and tests see them.
/// </summary>
public sealed class LocalNotifications : Singleton<LocalNotifications>
{
    private static readonly Dictionary<int, (string Title, string Body, DateTime FireUtc)> Scheduled = new();

    public static IReadOnlyDictionary<int, (string Title, string Body, DateTime FireUtc)> ScheduledNotifications => Scheduled;

    public static void ScheduleNotification(int id, string title, string body, DateTime fireUtc) => Scheduled[id] = (title, body, fireUtc);

    public static void CancelNotification(int id) => Scheduled.Remove(id);
}
