using Engine.Input;

namespace Game.UIKitLegacy;

/// <summary>
/// The legacy kit's back key in one world: Escape, or the answer of an external source of back presses
/// when one is installed and Escape did not go down; nothing counts while back presses are blocked.
/// </summary>
public sealed class BackPressGate
{
    /// <summary>While set, nothing counts as a back press.</summary>
    public bool BlockBackFunctionality { get; set; }

    /// <summary>The optional external source of back presses, asked only in frames in which Escape did not go down.</summary>
    public QPBackPressHandler.ExternalBackPressHandler? didPressBackHandle { get; set; }

    public bool DidPressBack()
    {
        if (BlockBackFunctionality) return false;
        if (Input.GetKeyDown(Key.Escape)) return true;
        return didPressBackHandle?.Invoke() ?? false;
    }
}
