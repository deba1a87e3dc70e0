using Engine.Core;

namespace Game.Race.Controller;

/// <summary>Marks an object whose touch knocks the rider off.</summary>
public sealed class DeathTrigger : Component
{
}
