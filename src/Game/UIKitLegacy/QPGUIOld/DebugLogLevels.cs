namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>How much the legacy kit logs: errors from <see cref="Normal"/>, warnings only at <see cref="All"/>.</summary>
public enum DebugLogLevels
{
    None = 1,
    Normal = 2,
    All = 3,
}
