using Game.Core.Singletons;

namespace Game.Services.Notifications;

/// <summary>The process-wide local-notification facade, created by the boot.</summary>
public sealed class LocalNotifications : Singleton<LocalNotifications>
{
}
