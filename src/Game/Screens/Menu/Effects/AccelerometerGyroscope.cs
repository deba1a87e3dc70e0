using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Game.Screens.Menu.Effects;

/// <summary>
/// The gyroscope of a device that only reports its tilt (the desktop: the engine's accelerometer, tilted with
/// A and D): the rotation rate is how fast the measured gravity turns, taken once per update interval.
/// </summary>
public sealed class AccelerometerGyroscope : IGyroscope
{
    private Vector3? lastGravity;
    private float lastReadingTime;
    private Vector3 rate;

    public bool Enabled { get; set; }

    public float UpdateInterval { get; set; } = 0.05f;

    /// <summary>Rotation rate in radians per second; zero while disabled.</summary>
    public Vector3 RotationRateUnbiased
    {
        get
        {
            if (!Enabled) return Vector3.Zero;
            float now = Time.UnscaledTime;
            var gravity = Input.Acceleration;
            if (lastGravity is not { } last)
            {
                lastGravity = gravity;
                lastReadingTime = now;
                return rate = Vector3.Zero;
            }
            float elapsed = now - lastReadingTime;
            if (elapsed < UpdateInterval || elapsed <= 0f) return rate;
            rate = RateBetween(last, gravity, elapsed);
            lastGravity = gravity;
            lastReadingTime = now;
            return rate;
        }
    }

    /// <summary>
    /// The rotation that turns the measured gravity from <paramref name="from"/> to <paramref name="to"/> in
    /// <paramref name="seconds"/>: a world-fixed vector seen from a turning device changes as -ω × g, so the
    /// rate across g is -(g × dg/dt) / |g|².
    /// </summary>
    public static Vector3 RateBetween(Vector3 from, Vector3 to, float seconds)
    {
        float lengthSquared = to.LengthSquared();
        if (seconds <= 0f || lengthSquared == 0f) return Vector3.Zero;
        return -Vector3.Cross(to, (to - from) / seconds) / lengthSquared;
    }
}
