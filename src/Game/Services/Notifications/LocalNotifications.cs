using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Singletons;

namespace Game.Services.Notifications;

/// <summary>One pending local notification: its id, texts and the time it is due.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Message, DateTime DueUtc);

/// <summary>
/// The device's local-notification service. Each operation does nothing here; a platform overrides the ones
/// it has. Ids and waits are 32-bit integers.
/// </summary>
public class LocalNotificationPlatform
{
    public virtual void ShowLocalNotification(int notificationId, string title, string message) { }
    public virtual void ScheduleNotification(int notificationId, string title, string message, int waitInSeconds) { }
    public virtual void CancelScheduledNotification(int notificationId) { }
    public virtual void CancelAllScheduledNotifications() { }
    public virtual void ClearAllLocalNotifications() { }

    /// <summary>The notifications this platform knows to be pending (none where the device keeps them to itself).</summary>
    public virtual IReadOnlyCollection<ScheduledNotification> Pending => Array.Empty<ScheduledNotification>();
}

/// <summary>
/// The process-wide local-notification facade, created by the boot: schedules and cancels by id through
/// the platform's notification service (the desktop's keeps them; see <see cref="Platform"/>).
/// </summary>
public sealed class LocalNotifications : Singleton<LocalNotifications>
{
    private sealed class Slot { public LocalNotificationPlatform? Platform; }

    /// <summary>The platform implementation of the running world; the desktop stand-in unless replaced.</summary>
    public static LocalNotificationPlatform Platform
    {
        get
        {
            var slot = World.CurrentService<Slot>();
            return slot.Platform ??= new Sdk.Desktop.DesktopLocalNotifications();
        }
        set => World.CurrentService<Slot>().Platform = value;
    }

    /// <summary>The pending notifications by id.</summary>
    public static IReadOnlyDictionary<int, ScheduledNotification> ScheduledNotifications => Platform.Pending.ToDictionary(n => n.Id);

    public static void ShowLocalNotification(int id, string title, string message) => Platform.ShowLocalNotification(id, title, message);

    /// <summary>Schedules a notification <paramref name="seconds"/> from now (whole seconds) under <paramref name="id"/>, replacing one pending there.</summary>
    public static void ScheduleNotification(int id, string title, string message, double seconds)
    {
        int wait = double.IsNaN(seconds) || seconds < 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Round(seconds));
        if (GameController.debugMessagesActive)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Sheduling notification title : '{0}' , for seconds : {1} , at: {2}", title, wait, Clock.Now.AddSeconds(wait)));
        Platform.ScheduleNotification(id, title, message, wait);
    }

    public static void CancelScheduledNotification(int id) => Platform.CancelScheduledNotification(id);

    public static void CancelAllScheduledNotifications() => Platform.CancelAllScheduledNotifications();

    public static void ClearAllLocalNotifications() => Platform.ClearAllLocalNotifications();
}
