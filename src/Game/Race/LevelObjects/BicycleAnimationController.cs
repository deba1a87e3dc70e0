/*
 * Moves an animation clip by hand instead of letting it play: OnStarted starts the clip with a
 * playback speed of zero, and OnUpdate then advances its normalized time by the distance covered.
 * The speed comes from the racer found among the parents, or from this object's own movement when
 * there is no living racer.
 */
using System.Numerics;
using Engine.Core;
using Game.Core.Singletons;
using Game.Race.Racer;

namespace Game.Race.LevelObjects;

/// <summary>Drives a pedalling clip by hand from the racer's speed along the track; in the air it slows down.</summary>
public sealed class BicycleAnimationController : UpdatableComponent
{
    public Engine.Animation.Animation? animationComponent;
    public PhysicalPlayer? physicalPlayer;
    public float unitDistance = 1f;
    public float slowDownInAir = 1f;
    public float maxAnimSpeed;
    [NotCopied] public float speed;
    [NotCopied] public Vector3 previousPosition;

    protected override void OnCreated()
    {
        animationComponent ??= GetComponent<Engine.Animation.Animation>();
        previousPosition = Transform.Position;
    }

    protected override void OnStarted()
    {
        physicalPlayer ??= GetComponentInParent<PhysicalPlayer>();
        if (State() is { } state)
        {
            animationComponent!.Play();
            state.speed = 0f;
        }
    }

    private Engine.Animation.AnimationState? State() =>
        animationComponent?.clip is { } clip ? animationComponent[clip.name] : null;

    public override void OnUpdate(float deltaTime)
    {
        var state = State();
        if (state == null || unitDistance == 0f) return;
        // The airborne decay is exponential, so it doesn't depend on the frame rate: with
        // slowDownInAir at 1, about 37% of the speed is left after one second.
        if (physicalPlayer != null && physicalPlayer.IsAlive)
        {
            // Touching track or water: contact points, the ground probe of the sliding ride, or submersion.
            if (!physicalPlayer.IsFlying) speed = physicalPlayer.SpeedRelativeToTrack;
            else speed *= MathF.Exp(-slowDownInAir * deltaTime);
        }
        else
        {
            var position = Transform.Position;
            speed = Vector3.Dot((position - previousPosition) / deltaTime, Transform.Forward);
            previousPosition = position;
        }
        if (maxAnimSpeed != 0f) speed = Math.Clamp(speed, -maxAnimSpeed, maxAnimSpeed);
        // At speed 6 with a unitDistance of 3, a frame of 0.02 s advances the clip by 0.04 of its
        // length.
        float step = speed * deltaTime / unitDistance;
        // A zero deltaTime can make the step NaN; once added, it would stay in the clip's time for
        // good.
        if (float.IsFinite(step)) state.NormalizedTime += step;
    }
}
