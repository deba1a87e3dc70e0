using Engine.Platform;

namespace Game.Services.Achievements;

/// <summary>Sign-in to the platform's game service. The desktop build has no such service: sign-in only records the request.</summary>
public static class SocialAchievements
{
    /// <summary>Whether the last sign-in asked for no dialog; null before the first.</summary>
    public static bool? LastAuthenticateSilent { get; private set; }

    public static void Authenticate(Action<bool>? callback, bool silent)
    {
        LastAuthenticateSilent = silent;
        if (Game.Core.GameController.debugMessagesActive) Log.Info("SocialAchievements::Authenticate silent=" + silent);
        callback?.Invoke(false);
    }
}
