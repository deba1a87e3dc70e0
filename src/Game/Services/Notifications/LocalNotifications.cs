using Engine.Core;
using Engine.Platform;
using Game.Core.Singletons;

namespace Game.Services.Notifications;

/// <summary>One pending local notification: its id, texts and the time it is due.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Message, DateTime DueUtc);

/// <summary>The device's local-notification schedule.</summary>
public interface ILocalNotificationPlatform
{
    void Schedule(ScheduledNotification notification);
    void Cancel(int id);
    IReadOnlyCollection<ScheduledNotification> Pending { get; }
}

/// <summary>
/// The process-wide local-notification facade, created by the boot: schedules and cancels by id through
/// the platform's notification service (the desktop's keeps them; see <see cref="Platform"/>).
/// </summary>
public sealed class LocalNotifications : Singleton<LocalNotifications>
{
    private sealed class Slot { public ILocalNotificationPlatform? Platform; }

    /// <summary>The platform implementation of the running world; the desktop stand-in unless replaced.</summary>
    public static ILocalNotificationPlatform Platform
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

    /// <summary>Schedules a notification <paramref name="seconds"/> from now under <paramref name="id"/>, replacing one pending there.</summary>
    public static void ScheduleNotification(int id, string title, string message, double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) seconds = 0;
        Platform.Schedule(new ScheduledNotification(id, title, message, Clock.UtcNow.AddSeconds(seconds)));
        Log.Info($"LocalNotifications: scheduled {id} \"{title}\" in {seconds:0} s");
    }

    public static void CancelScheduledNotification(int id) => Platform.Cancel(id);
}
