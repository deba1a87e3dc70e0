using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Screens.Menu.Effects;

/// <summary>
/// Tilts a menu camera with the device's rotation: an off-centre lens shift that follows the gyroscope and eases
/// back to the centre. Devices without a gyroscope (the desktop) leave the camera as it is.
/// </summary>
public sealed class Parallax : Component
{
    /// <summary>Set by the screens that want the tilt.</summary>
    public static bool Active;

    /// <summary>The device's gyroscope; none on the desktop.</summary>
    public static Func<IGyroscope?> GyroscopeSource = () => null;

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
        gyro = GyroscopeSource();
        if (gyro == null) return;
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
