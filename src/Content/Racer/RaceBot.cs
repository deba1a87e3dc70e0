using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Core.Geometry;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Race.Racer;

namespace Content.Racer;

/// <summary>
/// A driver for tests and tools: holds forward, reads the slide ahead of the ride and tilts the ride to land
/// along it, and boosts whenever the boost is free. Install it on the input controller with <see cref="Attach"/>.
/// </summary>
public sealed class RaceBot : IRaceInputSource
{
    /// <summary>How far ahead (seconds of travel) the bot looks for the slide.</summary>
    public float LookAhead = 0.35f;
    public bool UseBoost = true;
    /// <summary>The share of steps the bot leans forward (1: always); a lower value makes a slower driver.</summary>
    public float Throttle = 1f;
    /// <summary>Above this speed (m/s) the bot leans back to brake instead of forward; 0: no limit. A careful driver holds back.</summary>
    public float SpeedLimit;
    /// <summary>The share of free boosts the bot takes (1: every one at once); a lower value boosts later.</summary>
    public float BoostShare = 1f;
    /// <summary>How firmly the bot corrects the ride's pitch (1: fully); a newcomer steers lightly and late.</summary>
    public float Steering = 1f;

    private bool boostThisStep;
    private float rotation;
    private float throttleCredit;
    private float boostCredit;
    private bool forwardThisStep = true;
    private bool backwardThisStep;

    public bool Forward => forwardThisStep;
    public bool Backward => backwardThisStep;
    public bool RotateLeft => rotation < -0.25f;
    public bool RotateRight => rotation > 0.25f;
    public bool BoostPressed => boostThisStep;
    public bool MenuPressed => false;
    public float TiltX => 0f;

    /// <summary>Drives the race's input from now on.</summary>
    public static RaceBot Attach(InputController input)
    {
        var bot = new RaceBot();
        input.ScriptedSource = bot;
        input.isTiltEnabled = false;
        return bot;
    }

    private static readonly int TrackMask = 1 << KelvanZorraHash.LAYER_TRACK;

    /// <summary>Decides the controls of the next step from the racer's state; call before the step samples the input.</summary>
    public void Think(PhysicalPlayer? racer)
    {
        boostThisStep = false;
        rotation = 0f;
        throttleCredit += Throttle;
        forwardThisStep = throttleCredit >= 1f;
        if (forwardThisStep) throttleCredit -= 1f;
        backwardThisStep = false;
        // A racer that is gone (destroyed after its race) is not read: nothing to steer, no look ahead.
        if (racer is not { IsAlive: true } || racer.Rigidbody is not { IsAlive: true } body) return;
        var velocity = body.Velocity;
        if (SpeedLimit > 0f && velocity.LengthSquared() > SpeedLimit * SpeedLimit)
        {
            forwardThisStep = false;
            backwardThisStep = true;
        }
        var ahead = body.Position + velocity * LookAhead + Vector3.UnitY * 2f;
        var frame = Physics.Raycast(ahead, -Vector3.UnitY, out var hit, 40f, TrackMask) ? hit.Frame() : racer.trackFrame;
        var column = frame.GetColumn(0);
        var tangent = new Vector3(column.X, column.Y, column.Z);
        if (tangent.LengthSquared() < 1e-6f) tangent = Vector3.UnitX;
        var forward = Vector3.Transform(Vector3.UnitX, body.Rotation);
        // Signed angle from the slide's direction to the ride's nose, about +z (positive: nose up).
        float error = MathF.Atan2(Vector3.Dot(Vector3.Cross(tangent, forward), Vector3.UnitZ), Vector3.Dot(tangent, forward));
        float spin = body.AngularVelocity.Z;
        float command = Steering * (2.5f * error + 0.35f * spin);
        rotation = Math.Clamp(command, -1f, 1f);
        if (UseBoost && racer.activeBoostRoutine == null && racer.IsGrounded)
        {
            boostCredit += BoostShare;
            if (boostCredit >= 1f)
            {
                boostCredit -= 1f;
                boostThisStep = true;
            }
        }
    }
}

/// <summary>Runs the bot's thinking in every physics step, before the input controller samples the controls.</summary>
public sealed class RaceBotDriver : Component
{
    public RaceBot? Bot;
    [NotCopied] private LevelManager? heldManager;

    protected override void OnPhysicsStep() => Bot?.Think(LevelManager.Held(ref heldManager)?.PhysicalPlayer);
}
