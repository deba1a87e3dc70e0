using Engine.Platform;

namespace Game.Services.Notifications;

/// <summary>A native object reached by method name.</summary>
public interface INativeObject
{
    void Call(string method, params object?[] args);
}

/// <summary>A native class: its static methods and static object fields by name.</summary>
public interface INativeClass
{
    void CallStatic(string method, params object?[] args);
    INativeObject? GetStatic(string field);
}

/// <summary>
/// The phone's notification plug-in: every call is forwarded by name to the plug-in's object; without it
/// (no such class, or no "instance") each call logs a warning and does nothing. The plug-in cannot cancel or
/// clear everything at once.
/// </summary>
public sealed class AndroidLocalNotificationPlatform : LocalNotificationPlatform
{
    public const string ClassName = "com.pellavine.localnotifications.LocalNotifications";
    private const string Icon = "ic_stat_notify", IconColour = "ic_stat_notify_color", Background = "custom_notification_bg_1000x100";

    public readonly INativeClass? localNotificationsClass;
    public readonly INativeObject? localNotificationsInstance;

    /// <param name="nativeClass">The plug-in's class as the device binds it; none on a device without the plug-in.</param>
    public AndroidLocalNotificationPlatform(INativeClass? nativeClass)
    {
        localNotificationsClass = nativeClass;
        if (nativeClass == null) return;
        nativeClass.CallStatic("start");
        localNotificationsInstance = nativeClass.GetStatic("instance");
    }

    public override void ShowLocalNotification(int notificationId, string title, string message)
    {
        if (Missing(nameof(ShowLocalNotification))) return;
        localNotificationsInstance!.Call("ShowLocalNotification", notificationId, title, message, 0, Icon, IconColour, Background, true);
    }

    public override void ScheduleNotification(int notificationId, string title, string message, int waitInSeconds)
    {
        if (Missing(nameof(ScheduleNotification))) return;
        localNotificationsInstance!.Call("ScheduleNotification", notificationId, title, message, 0, Icon, IconColour, Background, true, waitInSeconds);
    }

    public override void CancelScheduledNotification(int notificationId)
    {
        if (Missing(nameof(CancelScheduledNotification))) return;
        localNotificationsInstance!.Call("CancelScheduledNotification", notificationId);
    }

    public override void CancelAllScheduledNotifications() =>
        Log.Warning("AndroidLocalNotificationPlatform::CancelAllScheduledNotifications Not Supported!");

    public override void ClearAllLocalNotifications() =>
        Log.Warning("AndroidLocalNotificationPlatform::ClearAllLocalNotifications Not Supported!");

    private bool Missing(string operation)
    {
        if (localNotificationsInstance != null) return false;
        Log.Warning("AndroidLocalNotificationPlatform::" + operation + ": localNotificationsInstance = null");
        return true;
    }
}
