using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Racer;

/// <summary>The ride component on a ride's object template.</summary>
public sealed class Ride : Component
{
    /// <summary>The camera that follows the ride, or none.</summary>
    public Camera? FollowingCamera;
}
