using Engine.Platform;

namespace Game.Sdk;

/// <summary>The publisher SDK's identity answers: no publisher user id on the desktop, the install's id as device id.</summary>
public static class CindralAndroidImplementation
{
    public static string GetCindralUserId() => "";

    public static string GetDeviceId() => AppInfo.DeviceId;
}
