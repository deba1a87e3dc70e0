using Engine.Core;
using Engine.Platform;

namespace Game.Core.Debugging;

public enum CheatStatus
{
    DisableCheat = 0,
    ForcedEnabled = 1,
    ForcedDisabled = 2,
}

/// <summary>The debug switches race code reads; nothing in the built game changes them but the console's commands.</summary>
public sealed class KelvanZorraConsoleCommands : Component
{
    /// <summary>The world's cheat switches.</summary>
    private sealed class CheatState
    {
        public CheatStatus showScore = CheatStatus.DisableCheat;
        public CheatStatus adsState = CheatStatus.DisableCheat;
        public int starCount;
        public bool recordGhost;
    }

    private static CheatState? Cheats => World.CurrentOrNull is { } world ? world.Service<CheatState>() : null;

    public static CheatStatus CHEAT_SHOW_SCORE
    {
        get => Cheats?.showScore ?? CheatStatus.DisableCheat;
        set
        {
            if (Cheats is { } cheats) cheats.showScore = value;
        }
    }

    public static CheatStatus CHEAT_ADS_STATE
    {
        get => Cheats?.adsState ?? CheatStatus.DisableCheat;
        set
        {
            if (Cheats is { } cheats) cheats.adsState = value;
        }
    }

    /// <summary>Records the player's ghost in campaign races too, and keeps the last one for the save export.</summary>
    public static bool RECORDGHOST_ENABLED
    {
        get => Cheats?.recordGhost ?? false;
        internal set
        {
            if (Cheats is { } cheats) cheats.recordGhost = value;
        }
    }

    /// <summary>Reads 0 and ignores writes while no debug console exists.</summary>
    public static int StarCountCheatValue
    {
        get => DebugConsole.Instance != null && Cheats is { } cheats ? cheats.starCount : 0;
        set
        {
            if (DebugConsole.Instance != null && Cheats is { } cheats) cheats.starCount = value;
        }
    }
}

/// <summary>The in-race holder of console commands; it has none.</summary>
public sealed class IngameKelvanZorraConsoleCommands : Component
{
}
