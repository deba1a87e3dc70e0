using Engine.Platform;

namespace Game.UIKit.QPGUI;

/// <summary>How much the kit logs.</summary>
public enum DebugLogLevels
{
    None = 1,
    Normal = 2,
    All = 3,
}

/// <summary>
/// The kit's logger. Nothing is logged until a <see cref="QPGUISettings"/> sets the level; <c>None</c> logs
/// nothing, <c>Normal</c> errors, exceptions and normal information, <c>All</c> everything.
/// </summary>
public static class QPGUIDebug
{
    /// <summary>The level; 0 until a settings component sets it.</summary>
    public static DebugLogLevels DebugLevel;

    private static int Level => (int)DebugLevel;

    public static void Log(string message, bool isNormal = false) => Log(message, null, isNormal);

    public static void Log(string message, object? context, bool isNormal)
    {
        if (Level > 2 || (Level > 1 && isNormal)) Engine.Platform.Log.Info(WithContext(message, context));
    }

    public static void LogWarning(string message) => LogWarning(message, null);

    public static void LogWarning(string message, object? context)
    {
        if (Level > 2) Engine.Platform.Log.Warning(WithContext(message, context));
    }

    public static void LogError(string message) => LogError(message, null);

    public static void LogError(string message, object? context)
    {
        if (Level > 1) Engine.Platform.Log.Error(WithContext(message, context));
    }

    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, object? context)
    {
        if (Level > 1) Engine.Platform.Log.Exception(exception, context == null ? null : context + ": ");
    }

    private static string WithContext(string message, object? context) => context == null ? message : message + " (" + context + ")";
}
