using Engine.Core;
using EngineLog = Engine.Platform.Log;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// The legacy kit's leveled logger over the engine log. The level of each world starts at 0, below
/// <see cref="DebugLogLevels.None"/>, so nothing is written until a caller sets it.
/// </summary>
public static class QPGUIDebug
{
    private sealed class State
    {
        public DebugLogLevels level;
    }

    /// <summary>The calling world's level; outside any world nothing is written.</summary>
    public static DebugLogLevels DebugLevel
    {
        get => World.CurrentOrNull is { } world ? world.Service<State>().level : 0;
        set { if (World.CurrentOrNull is { } world) world.Service<State>().level = value; }
    }

    private static bool Above(int level) => (int)DebugLevel > level;

    public static void LogError(string message) { if (Above(1)) EngineLog.Error(message); }
    public static void LogError(string message, object? context) { if (Above(1)) EngineLog.Error(WithContext(message, context)); }

    public static void LogException(Exception exception) { if (Above(1)) EngineLog.Exception(exception); }
    public static void LogException(Exception exception, object? context) { if (Above(1)) EngineLog.Exception(exception, context == null ? null : $"({context}) "); }

    public static void LogWarning(string message) { if (Above(2)) EngineLog.Warning(message); }
    public static void LogWarning(string message, object? context) { if (Above(2)) EngineLog.Warning(WithContext(message, context)); }

    /// <summary>An information line: written at <see cref="DebugLogLevels.All"/>, or from <see cref="DebugLogLevels.Normal"/> when <paramref name="isNormal"/>.</summary>
    public static void Log(string message, bool isNormal) { if (Above(2) || (isNormal && Above(1))) EngineLog.Info(message); }
    public static void Log(string message, object? context, bool isNormal) { if (Above(2) || (isNormal && Above(1))) EngineLog.Info(WithContext(message, context)); }

    private static string WithContext(string message, object? context) => context == null ? message : $"{message} ({context})";
}
