using System.Numerics;
using Engine.Core;

namespace Game.Race.Racer;

/// <summary>
/// The ride's side of the rider's placement: the riding pose, the seat, the hand and foot anchors (slots 0-3
/// for female and mermaid riders, 4-7 for male riders) and how much of the spring's sway moves each of them.
/// </summary>
public sealed class RideIKController : Component
{
    public Vector3[] IKDynamics = Array.Empty<Vector3>();
    public Transform? IKCenterOfMass;
    public CharacterPose Pose = CharacterPose.SwimmingTube;
    /// <summary>Entry 0 for female and mermaid riders, 1 for male riders.</summary>
    public Vector3[] BodyDynamics = { Vector3.One, Vector3.One };
    public Transform?[] DynamicIKAnchors = Array.Empty<Transform?>();
    public Transform? BodyAnchor;
}
