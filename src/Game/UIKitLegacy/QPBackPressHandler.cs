using Engine.Core;
using Game.Core.Composition;

namespace Game.UIKitLegacy;

/// <summary>
/// The legacy kit's source of the back key: the calling world's <see cref="BackPressGate"/>. Outside any
/// world nothing counts as a back press and nothing is blocked.
/// </summary>
public static class QPBackPressHandler
{
    public delegate bool ExternalBackPressHandler();

    private static BackPressGate Gate => GameRoot.Current<BackPressGate>();

    /// <summary>While set, nothing counts as a back press.</summary>
    public static bool BlockBackFunctionality
    {
        get => World.CurrentOrNull is { } world && GameRoot.Get<BackPressGate>(world).BlockBackFunctionality;
        set => Gate.BlockBackFunctionality = value;
    }

    /// <summary>The optional external source of back presses of the calling world.</summary>
    public static ExternalBackPressHandler? didPressBackHandle
    {
        get => World.CurrentOrNull is { } world ? GameRoot.Get<BackPressGate>(world).didPressBackHandle : null;
        set => Gate.didPressBackHandle = value;
    }

    public static bool DidPressBack() => World.CurrentOrNull is { } world && GameRoot.Get<BackPressGate>(world).DidPressBack();
}
