using Engine.Core;
using Game.UIKit.QPGUI;
using EngineInput = Engine.Input.Input;

namespace Game.UIKit;

/// <summary>The game's kit input source: the platform's named buttons and axes ("Back" is the back key).</summary>
public sealed class QPGUIInputStandard : QPGUIInput
{
    /// <summary>While set, every context of the running world reads zeros.</summary>
    public static bool BlockInput
    {
        get => KitState.Current.blockInput;
        set => KitState.Current.blockInput = value;
    }

    public override float GetInputValueFor(QPGUIInputType type, string key) => type switch
    {
        QPGUIInputType.ButtonDown => EngineInput.GetButtonDown(key) ? 1f : 0f,
        QPGUIInputType.Button => EngineInput.GetButton(key) ? 1f : 0f,
        QPGUIInputType.ButtonUp => EngineInput.GetButtonUp(key) ? 1f : 0f,
        // The platform's axes are digital: the smoothed and the raw value are the same.
        QPGUIInputType.Axis or QPGUIInputType.AxisRaw => EngineInput.GetAxis(key),
        _ => 0f,
    };

    public override bool GetIsInputBlocked() => BlockInput;
}
