using Engine.Core;

namespace Game.UIKit;

/// <summary>A player of effect groups; set up once before its scene counts as ready.</summary>
public class QPEffectsGroupPlayer : Component
{
    /// <summary>What the effects move; its own object when not set.</summary>
    public SceneObject? tweenTarget;

    public bool IsInitialized { get; private set; }

    /// <summary>One-time set-up: returns at once when already done.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        tweenTarget ??= Object;
        BuildRuntimeGroups();
        IsInitialized = true;
    }

    /// <summary>Builds the runtime form of the groups this player plays.</summary>
    protected virtual void BuildRuntimeGroups() { }
}
