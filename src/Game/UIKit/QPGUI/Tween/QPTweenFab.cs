using Engine.Core;

namespace Game.UIKit.QPGUI.Tween;

/// <summary>A tween template: the tween definitions it runs together, on a template object.</summary>
public sealed class QPTweenFab : Component
{
    public List<TweenerDefinition> tweeners = new();
    /// <summary>Stored with the template; not acted upon at run time.</summary>
    public bool resetOnDisable = true;
    /// <summary>Stored with the template; not acted upon at run time.</summary>
    public bool resetOnInit = true;
    /// <summary>A reset of the runtime copy also applies the start value to the target.</summary>
    public bool sampleOnReset = true;
}
