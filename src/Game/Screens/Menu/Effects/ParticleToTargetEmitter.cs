/*
 * Emits a fixed number of particles in batches and moves them to a target by rewriting their
 * positions each frame. BuildCaches sizes the particle buffer and the timing slots and refills the
 * emission count; SetTarget stores the destination and callback; Play starts MoveRoutine, which
 * uses all of these. Call SetEmission and SetTarget before Play, because the routine reads the
 * target point and the count as it begins.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Screens.Menu.Effects;

/// <summary>
/// Drives a particle system so that its particles fly to a target (coins and stars flying to their counters):
/// each particle waits its own random moment, then travels along <see cref="curve"/> over <see cref="travelDuration"/>.
/// The first particle to arrive calls back once.
/// </summary>
public sealed class ParticleToTargetEmitter : Component
{
    /// <summary>The timing of one particle slot.</summary>
    public sealed class ParticleTiming
    {
        public bool InUse;
        public bool IsFinished;
        public Vector3 initialPosition;
        public float startTime;
        public float timeToStartMoving;
        /// <summary>
        /// Drawn once per slot from the minimum up to the maximum: with 0.2 and 0.6, a random 0.5
        /// gives a wait of 0.4 seconds.
        /// </summary>
        public readonly float randomizedWaitToStartMove;

        public ParticleTiming(float minWait, float maxWait) =>
            randomizedWaitToStartMove = minWait == maxWait ? minWait : minWait + (float)Random.Shared.NextDouble() * (maxWait - minWait);
    }

    public ParticleSystem? pSystem;
    public int totalEmitCount = 1;
    public int emitPerFrame = 1;
    public float travelDuration = 1f;
    public bool updateTargetPositionEveryFrame;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float timeUntilParticleMoveMin;
    public float timeUntilParticleMoveMax;

    private Transform? target;
    private Action? onSingleParticleReachedTarget;
    private Particle[] particleCache = Array.Empty<Particle>();
    private ParticleTiming[] particleTimings = Array.Empty<ParticleTiming>();
    private int emitCountLeft;

    public int EmitCountLeft => emitCountLeft;

    protected override void OnCreated() => BuildCaches();

    public void SetEmission(int totalAmount, int amountPerFrame)
    {
        totalEmitCount = totalAmount;
        emitPerFrame = amountPerFrame;
        // The arrays must match the new total, and rebuilding also resets the timings and the
        // number left to emit.
        BuildCaches();
    }

    public void SetTarget(Transform? targetTransform, Action? callback)
    {
        target = targetTransform;
        onSingleParticleReachedTarget = callback;
    }

    public Routine? Play() => StartRoutine(MoveRoutine());

    /// <summary>
    /// Both arrays get the same length, so index i pairs a particle with its timing. A negative
    /// total counts as zero, which makes MoveRoutine end at once.
    /// </summary>
    private void BuildCaches()
    {
        int count = Math.Max(0, totalEmitCount);
        emitCountLeft = count;
        particleCache = new Particle[count];
        particleTimings = new ParticleTiming[count];
        for (int i = 0; i < count; i++) particleTimings[i] = new ParticleTiming(timeUntilParticleMoveMin, timeUntilParticleMoveMax);
    }

    private Vector3 TargetPoint()
    {
        var world = target?.Position ?? Vector3.Zero;
        // Particle positions are local to the system in this mode, so the target must be converted
        // before the two are compared. Without a target the world origin is used.
        if (pSystem != null && pSystem.simulationSpace == ParticleSystemSimulationSpace.Local) return pSystem.Transform.InverseTransformPoint(world);
        return world;
    }

    private IEnumerator MoveRoutine()
    {
        var targetPoint = TargetPoint();
        if (emitCountLeft <= 0 || pSystem == null) yield break;
        while (true)
        {
            if (emitCountLeft > 0)
            {
                // The last batch may be smaller: a total of 10 at 4 per frame emits 4, 4 and 2.
                int n = Math.Min(emitPerFrame, emitCountLeft);
                pSystem.Emit(n);
                emitCountLeft -= n;
            }
            int live = pSystem.GetParticles(particleCache);
            float now = Time.UnscaledTime;
            if (updateTargetPositionEveryFrame) targetPoint = TargetPoint();
            for (int i = 0; i < live; i++)
            {
                var timing = particleTimings[i];
                if (timing.InUse) continue;
                timing.InUse = true;
                // Stamped when the slot is first seen live, so particles of later batches wait
                // from their own appearance and not from the start of the flight.
                timing.timeToStartMoving = now + timing.randomizedWaitToStartMove;
            }
            for (int i = 0; i < live; i++)
            {
                var timing = particleTimings[i];
                if (timing.IsFinished) continue;
                ref var particle = ref particleCache[i];
                if (timing.startTime == 0f)
                {
                    if (now < timing.timeToStartMoving) continue;
                    timing.initialPosition = particle.position;
                    // 0 marks a slot that has not started; a start at time 0 (a fresh clock) must not read as one.
                    timing.startTime = now > 0f ? now : float.Epsilon;
                }
                // Starting at 10 with a travel time of 2, a reading at 11 evaluates the curve at
                // 0.5. Arrival depends on the curve's result reaching 1, not on the elapsed time
                // alone.
                float t = curve.Evaluate((now - timing.startTime) / travelDuration);
                // With a moving target each frame closes part of the remaining gap, 15% at t = 0.5
                // and 30% at t = 1; with a fixed one the position is interpolated from the start
                // point.
                particle.position = updateTargetPositionEveryFrame
                    ? particle.position + (targetPoint - particle.position) * (t * 0.3f)
                    : timing.initialPosition + (targetPoint - timing.initialPosition) * t;
                if (t >= 1f)
                {
                    timing.IsFinished = true;
                    var callback = onSingleParticleReachedTarget;
                    // Cleared before the call, so later arrivals stay silent and a new callback
                    // set from inside this one is not erased.
                    onSingleParticleReachedTarget = null;
                    callback?.Invoke();
                }
            }
            // The loop changed only the cached array; the system takes the new positions from this
            // call.
            pSystem.SetParticles(particleCache, live);
            yield return null;
            // Uses the count read before the yield, so the routine ends one frame after it found
            // no live particles with nothing left to emit.
            if (live == 0 && emitCountLeft <= 0) yield break;
        }
    }
}
