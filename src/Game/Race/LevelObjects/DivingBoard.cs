using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Race.LevelObjects;

/// <summary>Pushes every body inside it upwards, once per collider of the body that is inside.</summary>
public sealed class DivingBoard : Component
{
    public float Strength = 10f;

    protected override void OnVolumeStayed(Collider other)
    {
        if (other.AttachedBody is { } body) body.AddForce(Vector3.UnitY * Strength, ForceMode.Force);
    }
}
