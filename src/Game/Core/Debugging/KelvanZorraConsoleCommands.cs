using Engine.Core;
using Engine.Platform;

namespace Game.Core.Debugging;

public enum CheatStatus
{
    DisableCheat = 0,
    ForcedEnabled = 1,
    ForcedDisabled = 2,
}

/// <summary>The debug switches race code reads; nothing in the built game changes them.</summary>
public sealed class KelvanZorraConsoleCommands : Component
{
    public static CheatStatus CHEAT_SHOW_SCORE = CheatStatus.DisableCheat;
    public static CheatStatus CHEAT_ADS_STATE = CheatStatus.DisableCheat;
    private static int starCountCheatValue;

    /// <summary>Records the player's ghost in campaign races too, and keeps the last one for the save export.</summary>
    public static bool RECORDGHOST_ENABLED { get; internal set; }

    /// <summary>Reads 0 and ignores writes while no debug console exists.</summary>
    public static int StarCountCheatValue
    {
        get => DebugConsole.Instance != null ? starCountCheatValue : 0;
        set
        {
            if (DebugConsole.Instance != null) starCountCheatValue = value;
        }
    }
}

/// <summary>The in-race holder of console commands; it has none.</summary>
public sealed class IngameKelvanZorraConsoleCommands : Component
{
}
