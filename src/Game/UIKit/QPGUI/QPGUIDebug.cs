using Engine.Core;

namespace Game.UIKit.QPGUI;

public enum DebugLogLevels
{
    None = 1,
    Normal = 2,
    All = 3,
}

/// <summary>
/// The kit's logger. Nothing is logged until a settings component sets the level of its world; <see cref="DebugLogLevels.Normal"/>
/// logs errors, exceptions and normal information, <see cref="DebugLogLevels.All"/> also warnings and the rest.
/// </summary>
public static class QPGUIDebug
{
    private sealed class State
    {
        public DebugLogLevels level;
    }

    /// <summary>The calling world's level; outside any world nothing is logged.</summary>
    public static DebugLogLevels DebugLevel
    {
        get => World.CurrentOrNull is { } world ? world.Service<State>().level : 0;
        set { if (World.CurrentOrNull is { } world) world.Service<State>().level = value; }
    }

    public static void Log(string message, bool isNormal = false)
    {
        if ((int)DebugLevel > 2 || ((int)DebugLevel > 1 && isNormal)) Engine.Platform.Log.Info(message);
    }

    public static void Log(string message, object? context, bool isNormal = false) => Log(WithContext(message, context), isNormal);

    public static void LogWarning(string message)
    {
        if ((int)DebugLevel > 2) Engine.Platform.Log.Warning(message);
    }

    public static void LogWarning(string message, object? context) => LogWarning(WithContext(message, context));

    public static void LogError(string message)
    {
        if ((int)DebugLevel > 1) Engine.Platform.Log.Error(message);
    }

    public static void LogError(string message, object? context) => LogError(WithContext(message, context));

    public static void LogException(Exception exception)
    {
        if ((int)DebugLevel > 1) Engine.Platform.Log.Exception(exception);
    }

    public static void LogException(Exception exception, object? context)
    {
        if ((int)DebugLevel > 1) Engine.Platform.Log.Exception(exception, context?.ToString());
    }

    private static string WithContext(string message, object? context) => context == null ? message : message + " (" + context + ")";
}
