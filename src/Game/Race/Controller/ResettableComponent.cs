using Engine.Core;

namespace Game.Race.Controller;

/// <summary>The base of level objects that return to their first state when the race is retried.</summary>
public abstract class ResettableComponent : Component
{
    public abstract void ResetComponent();
}
