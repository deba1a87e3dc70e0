using Engine.Core;

namespace Game.Race.Controller;

/// <summary>Marker: a collision of the ride with a collider under this object knocks the rider off.</summary>
public sealed class DeathTrigger : Component
{
}
