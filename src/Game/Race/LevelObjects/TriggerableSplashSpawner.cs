using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Race.LevelObjects;

/// <summary>Throws a copy of <see cref="Splash"/> along the spawner's local x axis on each run.</summary>
public sealed class TriggerableSplashSpawner : Triggerable
{
    public SceneObject? Splash;
    public float Force;

    public override void OnStart()
    {
        if (Splash == null) return;
        var copy = SceneObject.Instantiate(Splash, Transform.Position, Quaternion.Identity);
        copy.SetActive(true);
        if (copy.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Force * Transform.TransformVector(Vector3.UnitX);
        }
    }
}
