using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Composition;

namespace Game.Screens.Menu.Effects;

/// <summary>
/// Tilts a menu camera with the device's rotation: an off-centre lens shift that follows the world's gyroscope
/// (<see cref="IGyroscope"/>) and eases back to the centre.
/// </summary>
public sealed class Parallax : Component
{
    private sealed class State { public bool active; }

    /// <summary>Set by the screens that want the tilt; false outside any world.</summary>
    public static bool Active
    {
        get => World.CurrentOrNull is { } world && world.Service<State>().active;
        set => World.CurrentService<State>().active = value;
    }

    public float distance = 10f;
    public float strength = 0.5f;
    public float halfTime = 2f;
    public Camera? cameraComponent;

    private IGyroscope? gyro;
    private Vector3 normal = Vector3.UnitZ;

    public Vector3 Normal => normal;

    protected override void OnCreated() => cameraComponent ??= GetComponent<Camera>();

    protected override void OnEnabled()
    {
        normal = Vector3.UnitZ;
        gyro = GameRoot.Get<IGyroscope>(Object.World);
        gyro.Enabled = true;
        gyro.UpdateInterval = 0.05f;
    }

    protected override void OnDisabled()
    {
        if (gyro != null) gyro.UpdateInterval = 1000f;
    }

    protected override void OnFrame()
    {
        if (!Active || gyro == null || !gyro.Enabled || cameraComponent == null) return;
        Step(gyro.RotationRateUnbiased, Time.DeltaTime);
    }

    /// <summary>One tilt step with the rotation rate over <paramref name="deltaTime"/>.</summary>
    public void Step(Vector3 rate, float deltaTime)
    {
        if (cameraComponent == null) return;
        var r = rate * deltaTime;
        float m = r.Length();
        if (m != 0f)
        {
            var v = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(r / m, m));
            normal.X += v.X / v.Z * strength;
            normal.Y += v.Y / v.Z * strength;
        }
        normal = Vector3.Lerp(Vector3.UnitZ, normal, MathF.Exp(-deltaTime / halfTime));

        cameraComponent.ResetProjectionMatrix();
        var p = cameraComponent.ProjectionMatrix;
        // Row-vector matrices: P[0][0] is M11, P[1][1] is M22, the lens shift P[0][2] and P[1][2] are M31 and M32.
        float cx = Math.Clamp(normal.X * p.M11, -1f, 1f);
        float cy = Math.Clamp(normal.Y * p.M22, -1f, 1f);
        normal.X = cx / p.M11;
        normal.Y = cy / p.M22;
        p.M31 = cx;
        p.M32 = cy;
        cameraComponent.ProjectionMatrix = p;
        cameraComponent.Transform.LocalPosition = new Vector3(-cx / p.M11, -cy / p.M22, 0f) * distance;
    }
}
