using Engine.Input;

namespace Game.UIKitLegacy;

/// <summary>The legacy kit's source of the back key: Escape, or an external handler asked when Escape did not go down.</summary>
public static class QPBackPressHandler
{
    public delegate bool ExternalBackPressHandler();

    /// <summary>While set, nothing counts as a back press.</summary>
    public static bool BlockBackFunctionality;

    public static ExternalBackPressHandler? didPressBackHandle;

    public static bool DidPressBack()
    {
        if (BlockBackFunctionality) return false;
        if (Input.GetKeyDown(Key.Escape)) return true;
        return didPressBackHandle?.Invoke() ?? false;
    }
}
