using System.Numerics;
using Engine.Core;

namespace Game.Race.Racer;

/// <summary>Bobs the ride about its z axis while it moves along the track; still in the air and at rest.</summary>
public sealed class RideBounce : Component
{
    /// <summary>The ride's speed along the track on the ground, 0 in the air (written by the physics body).</summary>
    [NotCopied] public float speed;
    public float powerCurve = 0.9f;
    public float waveExponent = 2f;
    public float amplitude = 1f;
    public float frequency = 1f;

    /// <summary>The bob angle in degrees at game time <paramref name="t"/>.</summary>
    public float Angle(float t)
    {
        if (speed <= 0f) return 0f;
        float envelope = MathF.Max(1f - MathF.Pow(powerCurve, speed), 0f);
        float noise = Engine.Core.MathX.PerlinNoise(t * frequency * 0.8660254f, t * frequency * 0.5f);
        return envelope * MathF.Pow(noise, waveExponent) * amplitude;
    }

    // The noise's table is built with the ride (at load), not in the race's first frame.
    protected override void OnCreated() => Engine.Core.MathX.PerlinNoise(0f, 0f);

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle(Time.GameTime) * MathF.PI / 180f);
}
