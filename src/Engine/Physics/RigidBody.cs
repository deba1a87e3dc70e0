using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A simulated body; its colliders are those on its object and children that have no nearer body.
/// The object's position is the body's pivot; the centre of mass is kept apart from it in the body's local
/// (unscaled) frame. Forces added during a step act in that step's simulation.
/// </summary>
public class RigidBody : Component
{
    [Serialized] private float mass = 1f;
    [Serialized] private float drag;
    [Serialized] private float angularDrag = 0.05f;
    [Serialized] private float maxAngularVelocity = float.PositiveInfinity;
    [Serialized] private bool isKinematic;
    [Serialized] private bool useGravity = true;
    [Serialized] private bool detectCollisions = true;
    [Serialized] private bool continuousCollision;
    [Serialized] private bool customCenterOfMass, customInertia;
    [Serialized] internal Vector3 centerOfMassValue;
    [Serialized] internal Vector3 inertiaTensorValue = Vector3.One;

    internal PhysicsWorld? world;
    internal JBody? body;
    internal int order;
    internal bool massDirty = true;
    internal readonly List<Collider> attachedColliders = new();
    /// <summary>The centre of mass the Jitter body's position currently stands for.</summary>
    internal Vector3 appliedCenterOfMass;
    /// <summary>Velocity changes queued for the next step: continuous (per second) and instant parts.</summary>
    internal Vector3 accelLinear, accelAngular, deltaLinear, deltaAngular;
    internal bool hasQueuedForces;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    /// <summary>The transform's pose as the physics last wrote or read it; a difference means the game moved it.</summary>
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal (float Linear, float Angular, float Dt) dampingKey = (-1f, -1f, -1f);
    /// <summary>The shapes' broad-phase bounds still stand for a pose or velocities set before the last change (see <see cref="SetBodyPose"/>).</summary>
    internal bool sweptBoundsStale;

    // ---- settings --------------------------------------------------------------------------------

    /// <summary>The mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Platform.Log.Error($"RigidBody::Mass {value} on '{Name}' is not a positive mass");
                return;
            }
            mass = value;
            MassChanged();
        }
    }

    /// <summary>Linear drag per second: the velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }

    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    /// <summary>The angular speed cap in radians per second; unlimited by default.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = MathF.Max(0f, value); }

    /// <summary>A kinematic body is moved by the game (transform, <see cref="MovePosition"/>), not by forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            ClearQueued();
            massDirty = true;
            world?.BodyChanged(this);
            body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>When off, the body's colliders neither collide nor report triggers (queries still find them).</summary>
    public bool DetectCollisions { get => detectCollisions; set => detectCollisions = value; }

    /// <summary>Continuous collision detection for a fast body.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body != null) body.EnableCcd = value;
        }
    }

    /// <summary>The centre of mass in the body's local frame; setting it stops the automatic centre.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            world?.Flush();
            return centerOfMassValue;
        }
        set
        {
            if (customCenterOfMass && centerOfMassValue == value) return;
            customCenterOfMass = true;
            centerOfMassValue = value;
            MassChanged();
        }
    }

    /// <summary>Goes back to the centre of mass of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        MassChanged();
    }

    /// <summary>The diagonal inertia tensor about the centre of mass; setting it stops the automatic tensor.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            world?.Flush();
            return inertiaTensorValue;
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                Platform.Log.Error($"RigidBody::InertiaTensor {value} on '{Name}' is not positive");
                return;
            }
            if (customInertia && inertiaTensorValue == value) return;
            customInertia = true;
            inertiaTensorValue = value;
            MassChanged();
        }
    }

    /// <summary>Goes back to the tensor of the colliders, scaled to the mass.</summary>
    public void ResetInertiaTensor()
    {
        customInertia = false;
        MassChanged();
    }

    internal bool CustomCenterOfMass => customCenterOfMass;
    internal bool CustomInertia => customInertia;

    private void MassChanged()
    {
        massDirty = true;
        world?.BodyChanged(this);
    }

    // ---- state -----------------------------------------------------------------------------------

    /// <summary>The velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => body?.Velocity.ToV() ?? Vector3.Zero;
        set
        {
            if (body == null) return;
            SetBodyVelocity(value.ToJ());
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>The angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set
        {
            if (body == null) return;
            SetBodyAngularVelocity(value.ToJ());
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            world?.Flush();
            return body != null ? body.Position.ToV() : Transform.TransformPoint(centerOfMassValue);
        }
    }

    /// <summary>The pivot's world position; setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get
        {
            world?.Flush();
            return body != null ? BodyPivot() : Transform.Position;
        }
        set
        {
            Transform.Position = value;
            world?.Teleport(this);
        }
    }

    /// <summary>The world rotation; setting it teleports the body and its object.</summary>
    public Quaternion Rotation
    {
        get => body?.Orientation.ToQ() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            world?.Teleport(this);
        }
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), worldPoint - body.Position.ToV());
    }

    public bool IsSleeping => body != null && !body.IsActive;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    // ---- forces ----------------------------------------------------------------------------------

    /// <summary>Adds a force at the centre of mass, world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force)) return;
        switch (mode)
        {
            case ForceMode.Force: accelLinear += force / mass; break;
            case ForceMode.Acceleration: accelLinear += force; break;
            case ForceMode.Impulse: deltaLinear += force / mass; break;
            default: deltaLinear += force; break;
        }
        hasQueuedForces = true;
    }

    /// <summary>Adds a force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque, world axes. Acceleration and velocity-change modes ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: accelAngular += ApplyInverseInertia(torque); break;
            case ForceMode.Acceleration: accelAngular += torque; break;
            case ForceMode.Impulse: deltaAngular += ApplyInverseInertia(torque); break;
            default: deltaAngular += torque; break;
        }
        hasQueuedForces = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>Moves a kinematic body to the pose over the next step (pushing what it meets); a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        hasMovePosition = true;
    }

    /// <inheritdoc cref="MovePosition"/>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    private bool Accepts(Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Platform.Log.Error($"RigidBody::AddForce non-finite value {v} on '{Name}' ignored");
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        world?.Flush();
        if (body == null) return Vector3.Zero;
        var q = body.Orientation.ToQ();
        var local = Vector3.Transform(torque, Quaternion.Inverse(q)).ToJ();
        return Vector3.Transform(JVector.Transform(local, body.InverseInertia).ToV(), q);
    }

    /// <summary>The pivot's world position as the Jitter body stands now.</summary>
    internal Vector3 BodyPivot() => body!.Position.ToV() - Vector3.Transform(appliedCenterOfMass, body.Orientation.ToQ());

    /// <summary>
    /// Places the Jitter body so that the pivot is at <paramref name="pivot"/>. It is what Jitter's own pose setters do
    /// (world inertia, contact cache, waking), except that the body's shapes move in the broad phase once, when the
    /// step or a query needs them (<see cref="PhysicsWorld.RefreshSweptBounds"/>), not on each of the two setters and
    /// again for every pose a step sets.
    /// </summary>
    internal void SetBodyPose(Vector3 pivot, Quaternion rotation)
    {
        var b = body!;
        b.Data.Orientation = rotation.ToJ();
        b.Data.Position = (pivot + Vector3.Transform(appliedCenterOfMass, rotation)).ToJ();
        PhysicsWorld.Moved(b);
        sweptBoundsStale = true;
    }

    /// <summary>
    /// Sets the Jitter body's velocity. A continuous body's shapes bound their sweep over the next step, and Jitter
    /// moves them in the broad phase on every change of velocity; here they move once, when the step or a query needs
    /// them (<see cref="PhysicsWorld.RefreshSweptBounds"/>), however often the game sets the velocities in between.
    /// </summary>
    internal void SetBodyVelocity(JVector value)
    {
        var b = body!;
        if (b.EnableCcd) StageSwept(ref b.Data.Velocity, value);
        b.Velocity = value;
    }

    /// <inheritdoc cref="SetBodyVelocity"/>
    internal void SetBodyAngularVelocity(JVector value)
    {
        var b = body!;
        if (b.EnableCcd) StageSwept(ref b.Data.AngularVelocity, value);
        b.AngularVelocity = value;
    }

    // Written into the body's data first, so that Jitter's setter after it finds the velocity unchanged.
    private void StageSwept(ref JVector current, JVector value)
    {
        if (current == value) return;
        current = value;
        sweptBoundsStale = true;
    }

    /// <summary>The pose the move calls ask for, the current one where they ask nothing.</summary>
    internal (Vector3 Pivot, Quaternion Rotation) MoveTarget() =>
        (hasMovePosition ? movePosition : BodyPivot(), hasMoveRotation ? moveRotation : body!.Orientation.ToQ());

    internal void ClearQueued()
    {
        accelLinear = accelAngular = deltaLinear = deltaAngular = Vector3.Zero;
        hasQueuedForces = false;
    }

    protected internal sealed override void OnEnabled() => PhysicsWorld.Of(Object)?.Register(this);

    protected internal sealed override void OnDisabled() => world?.Unregister(this);
}
