using System.Numerics;
using Engine.Core;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// A simple emitter of billboard particles: a rate over time while playing, start lifetime, speed, size and
/// colour, a cone of directions along the object's +z, gravity, and colour and size over life. Simulated after
/// the late callbacks on game time; drawn blended facing the camera with its first material.
/// </summary>
public sealed class ParticleSystem : Renderer, ISimulated, IDynamicRenderer
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.White;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    /// <summary>Half-angle in degrees of the cone of start directions (0: straight along +z).</summary>
    public float shapeAngle = 25f;
    /// <summary>Radius of the disc particles start from.</summary>
    public float shapeRadius;
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    public bool useUnscaledTime;
    /// <summary>Colour multiplied in over the particle's life (start to end).</summary>
    public Color colorOverLifetimeStart = Color.White;
    public Color colorOverLifetimeEnd = Color.White;
    /// <summary>Size factor over normalised life; null keeps the start size.</summary>
    public Engine.Animation.AnimationCurve? sizeOverLifetime;

    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing, paused, stopping;
    private float time, emitAccumulator;
    private uint seed = 0x9E3779B9u;

    /// <summary>Seconds since the system started playing (within its duration when looping).</summary>
    public float Time => time;
    public int ParticleCount => count;
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public bool IsStopped => !playing && count == 0;
    public bool IsEmitting => playing && !stopping && !paused;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsRunning(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        if (!withChildren) return false;
        foreach (var c in Children())
            if (c != this && (c.playing || c.count > 0)) return true;
        return false;
    }

    // The systems of this object and its children, gathered into a list kept for the next call.
    private List<ParticleSystem>? tree;

    private List<ParticleSystem> Children()
    {
        var list = tree ??= new List<ParticleSystem>();
        list.Clear();
        owner.GetComponentsInChildren(list, true);
        return list;
    }

    protected internal override void OnCreated()
    {
        if (SharedMaterial == null) SharedMaterial = new Material(Shader.Particle) { name = "Default-Particle" };
        if (playOnAwake) PlaySelf();
    }

    protected internal override void OnStarted() => Prepare();

    /// <summary>
    /// Makes room for as many particles as the rate keeps alive at once, and gathers the systems below, before the
    /// system first plays, so that playing it and emitting at its rate allocate nothing. Runs when the system
    /// starts; a system under an object switched on later can be made ready ahead (at load).
    /// </summary>
    public void Prepare()
    {
        Children();
        MakeRoom();
    }

    /// <summary>
    /// A copy (a level's piece, built while the level loads) makes its room at once: one kept switched off until
    /// late in a race (a finish show) then starts without allocating.
    /// </summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        tree ??= new List<ParticleSystem>(4);
        MakeRoom();
    }

    private void MakeRoom()
    {
        float alive = MathF.Ceiling(MathF.Max(0f, rateOverTime) * MathF.Max(0f, startLifetime)) + 1f;
        int room = (int)MathF.Min(maxParticles, alive);
        if (room > particles.Length) Array.Resize(ref particles, room);
    }

    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var c in Children()) c.PlaySelf();
        else PlaySelf();
    }

    private void PlaySelf()
    {
        if (paused) { paused = false; return; }
        if (playing && !stopping) return;
        playing = true;
        stopping = false;
        time = -startDelay;
        emitAccumulator = 0f;
        Wake();
    }

    // Back among the systems stepped each frame (an enabled one only: enabling registers a busy system itself).
    private void Wake()
    {
        if (!awake && registered) Graphics.For(Object.World).Registry.Wake(this);
    }

    bool ISimulated.Idle => !playing && count == 0;

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren) { StopSelf(clear); return; }
        foreach (var c in Children()) c.StopSelf(clear);
    }

    private void StopSelf(bool clear)
    {
        stopping = true;
        paused = false;
        if (clear) count = 0;
    }

    public void Pause(bool withChildren = true)
    {
        if (!withChildren) { if (playing) paused = true; return; }
        foreach (var c in Children())
            if (c.playing) c.paused = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { count = 0; return; }
        foreach (var c in Children()) c.count = 0;
    }

    /// <summary>Emits particles at once with the system's start values.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn(default);
    }

    /// <summary>Emits particles at once; values set in <paramref name="emitParams"/> override the start values.</summary>
    public void Emit(EmitParams emitParams, int n)
    {
        for (int i = 0; i < n; i++) Spawn(emitParams);
    }

    /// <summary>Copies the live particles into <paramref name="target"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] target)
    {
        int n = Math.Min(target.Length, count);
        Array.Copy(particles, target, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="n"/> of <paramref name="source"/>.</summary>
    public void SetParticles(Particle[] source, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(source.Length, maxParticles));
        if (particles.Length < n) particles = new Particle[n];
        Array.Copy(source, particles, n);
        count = n;
        for (int i = count - 1; i >= 0; i--)
            if (particles[i].remainingLifetime <= 0f) RemoveAt(i);
        if (count > 0) Wake();
    }

    private float Random01()
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Spawn(in EmitParams p)
    {
        if (count >= maxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, count * 2));
        // Direction in a cone around +z, from a disc of the shape's radius.
        float angle = shapeAngle * MathX.Deg2Rad * MathF.Sqrt(Random01());
        float around = Random01() * MathF.PI * 2f;
        var localDir = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
        float r = shapeRadius * MathF.Sqrt(Random01());
        var localPos = new Vector3(MathF.Cos(around) * r, MathF.Sin(around) * r, 0f);
        Vector3 pos, vel;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = Transform.TransformPoint(localPos);
            vel = Transform.TransformDirection(localDir) * startSpeed;
        }
        else
        {
            pos = localPos;
            vel = localDir * startSpeed;
        }
        float life = p.startLifetime ?? startLifetime;
        particles[count++] = new Particle
        {
            position = p.position ?? pos,
            velocity = p.velocity ?? vel,
            startLifetime = life,
            remainingLifetime = life,
            startSize = p.startSize ?? startSize,
            startColor = p.startColor ?? startColor,
            rotation3D = p.rotation3D ?? Vector3.Zero,
            randomSeed = seed,
        };
        Wake();
    }

    private void RemoveAt(int i) => particles[i] = particles[--count];

    void ISimulated.Simulate(float deltaTime, float unscaledDeltaTime) => Simulate(deltaTime, unscaledDeltaTime);

    // Apart from the interface's method: the warm-up compiles methods marked for full optimisation ahead, and the
    // runtime does not compile an explicit interface implementation ahead when asked to.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Simulate(float deltaTime, float unscaledDeltaTime)
    {
        // A stopped system without particles has nothing to advance (most of a level's systems wait for a trigger).
        if (paused || (!playing && count == 0)) return;
        float dt = useUnscaledTime ? unscaledDeltaTime : deltaTime;
        if (dt <= 0f) return;
        if (count > 0) AdvanceParticles(dt);
        if (playing && !stopping)
        {
            time += dt;
            if (time >= 0f)
            {
                // Only the part of the step after the start delay emits.
                emitAccumulator += rateOverTime * MathF.Min(dt, time);
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                for (int i = 0; i < n; i++) Spawn(default);
            }
            if (time >= duration)
            {
                if (loop) time -= duration;
                else stopping = true;
            }
        }
        if (stopping && playing && count == 0)
        {
            playing = false;
            stopping = false;
            if (stopAction == ParticleSystemStopAction.Destroy) SceneObject.Destroy(Object);
            else if (stopAction == ParticleSystemStopAction.Disable) Object.SetActive(false);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AdvanceParticles(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f) gravity = Transform.InverseTransformDirection(gravity);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var q = ref particles[i];
            q.remainingLifetime -= dt;
            if (q.remainingLifetime <= 0f) { RemoveAt(i); continue; }
            q.velocity += gravity * dt;
            q.position += q.velocity * dt;
        }
    }

    /// <summary>The colour of a particle now, with the colour over life.</summary>
    public Color GetCurrentColor(in Particle p) => p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, p.NormalizedAge);

    public float GetCurrentSize(in Particle p) => p.startSize * (sizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);

    public override Bounds LocalBounds
    {
        get
        {
            if (count == 0) return default;
            var box = new Bounds(ToLocal(particles[0].position), Vector3.Zero);
            float size = 0f;
            for (int i = 0; i < count; i++)
            {
                box.Encapsulate(ToLocal(particles[i].position));
                size = MathF.Max(size, GetCurrentSize(particles[i]));
            }
            box.Expand(size);
            return box;
        }
    }

    private Vector3 ToLocal(Vector3 p) => simulationSpace == ParticleSystemSimulationSpace.World ? Transform.InverseTransformPoint(p) : p;

    internal override Mesh? DrawMesh => null;

    void IDynamicRenderer.Build(Camera camera, DynamicGeometry g)
    {
        var camRot = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var center = simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, toWorld);
            float half = GetCurrentSize(p) * 0.5f;
            float spin = p.rotation3D.Z * MathX.Deg2Rad;
            var r = (right * MathF.Cos(spin) + up * MathF.Sin(spin)) * half;
            var u = (up * MathF.Cos(spin) - right * MathF.Sin(spin)) * half;
            var c = GetCurrentColor(p);
            g.AddQuad(center - r - u, center + r - u, center + r + u, center - r + u, c, c, c, c);
        }
    }
}
