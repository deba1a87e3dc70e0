using Engine.Core;

namespace Engine.Physics;

/// <summary>A simulated body; its colliders are those on its object and children.</summary>
public class RigidBody : Component
{
}
