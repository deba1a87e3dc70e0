using Game.Services.Notifications;

namespace Game.Progression;

/// <summary>The old free-ride reminders: never scheduled any more, cancelled at every start.</summary>
public static class FreeRideNotificationHandler
{
    public const int FirstNotificationId = 4;
    public const int LastNotificationId = 11;

    /// <summary>Cancels the scheduled local notifications with the ids 4 to 11.</summary>
    public static void CancelScheduledNotifications()
    {
        for (int id = FirstNotificationId; id <= LastNotificationId; id++) LocalNotifications.CancelScheduledNotification(id);
    }
}
