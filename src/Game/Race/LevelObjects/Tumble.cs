using System.Numerics;
using Engine.Core;


namespace Game.Race.LevelObjects;

/// <summary>Tumbles its object by Euler angles (degrees per second) every physics step, optionally from the identity.</summary>
public sealed class Tumble : Component
{
    public Vector3 Angles;
    public bool Reset;

    protected override void OnPhysicsStep()
    {
        if (Reset)
        {
            Transform.LocalRotation = Quaternion.Identity;
            Reset = false;
        }
        var a = Angles * Time.DeltaTime;
        Transform.LocalRotation *= MathX.Euler(a.X, a.Y, a.Z);
    }
}
