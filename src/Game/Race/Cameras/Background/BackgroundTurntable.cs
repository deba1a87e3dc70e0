using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Cameras.Background;

/// <summary>Turns scenery like a turntable of radius <see cref="Radius"/> as its target moves along x, its camera kept in front.</summary>
public sealed class BackgroundTurntable : Component
{
    public Transform? Target;
    /// <summary>Degrees.</summary>
    public float StartPosition;
    public float Multiplier = 1f;
    public float Radius = 100f;
    public float Altitude;
    [NotCopied] public Camera? cameraComponent;

    protected override void OnCreated() => cameraComponent = GetComponentInChildren<Camera>();

    protected override void OnFrame()
    {
        if (Target == null || Radius == 0f) return;
        var target = Target.Position;
        Transform.Rotation = MathX.Euler(0f, -(target.X / Radius) * Multiplier * MathX.Rad2Deg - StartPosition, 0f);
        if (cameraComponent != null) cameraComponent.Transform.LocalPosition = new Vector3(0f, Altitude + target.Y, target.Z - Radius);
    }
}
