/*
 * Turns the object towards the race camera rig late in each frame.
 */
using System.Numerics;
using Engine.Core;
using Game.Race.Controller;

namespace Game.Race.Cameras.Background;

/// <summary>Keeps facing the race camera rig.</summary>
public sealed class Billboard : Component
{
    [NotCopied] private LevelManager? heldManager;

    protected override void OnLateFrame()
    {
        if (LevelManager.Held(ref heldManager)?.MainCamera is not { } rig) return;
        var direction = rig.Transform.Position - Transform.Position;
        // Closer than 0.0001 units there is no usable direction, so the last rotation stays.
        if (direction.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
    }
}
