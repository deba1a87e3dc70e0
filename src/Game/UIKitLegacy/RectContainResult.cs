namespace Game.UIKitLegacy;

/// <summary>How much of one rectangle lies within another.</summary>
public enum RectContainResult
{
    Inside = 0,
    Partial = 1,
    Outside = 2,
}
