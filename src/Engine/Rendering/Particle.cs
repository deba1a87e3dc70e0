using Engine.Core;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle, as read and written through <see cref="ParticleSystem.GetParticles"/>.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space.</summary>
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Euler angles in degrees; z turns the billboard.</summary>
    public Vector3 rotation3D;
    public uint randomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;
}

/// <summary>Values that override the system's start values for particles emitted with them; null keeps the system's.</summary>
public struct EmitParams
{
    /// <summary>Position in the simulation space (instead of a point of the emitter's shape).</summary>
    public Vector3? position;
    public Vector3? velocity;
    public float? startSize;
    public float? startLifetime;
    public Color? startColor;
    public Vector3? rotation3D;

    /// <summary>Removes every override.</summary>
    public void Clear() => this = default;
}

/// <summary>Where particles live: moving with the emitter, or left in the world.</summary>
public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }

/// <summary>What happens once a stopped system has no particles left.</summary>
public enum ParticleSystemStopAction { None = 0, Disable = 1, Destroy = 2 }
