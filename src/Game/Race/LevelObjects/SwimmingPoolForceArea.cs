using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Game.Core;
using Game.Race.Racer;

namespace Game.Race.LevelObjects;

/// <summary>
/// Open water: for every sphere of a racer inside its box, each physics step, the submerged fraction is added to
/// the racer's <see cref="PhysicalPlayer.Submersion"/> and the sphere is pushed up and braked in proportion.
/// Entering, leaving and moving fast in the water ask the ride's effects for ripples, splashes and wakes.
/// </summary>
public sealed class SwimmingPoolForceArea : Component
{
    public Vector3 Force = new(0f, 12f, 0f);
    public Vector3 Drag = new(0.75f, 3f, 0.75f);
    public BoxCollider? boxCollider;
    [NotCopied] public Dictionary<Collider, PhysicalPlayer> physicalPlayerDictionairy = new();

    private static readonly Quaternion SurfaceTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    protected override void OnCreated() => boxCollider ??= GetComponent<BoxCollider>();

    /// <summary>The fraction of a sphere of radius r under the surface when its centre lies h above it; 0 above the surface.</summary>
    public static float SubmergedFraction(float h, float r)
    {
        if (h <= -r) return 1f;
        if (h >= r) return 0f;
        float x = h / r;
        return (2f - 3f * x + x * x * x) / 4f;
    }

    private PhysicalPlayer? Racer(Collider? other)
    {
        if (other == null || !other.IsAlive || other is not SphereCollider || other.Object.CompareTag(KelvanZorraHash.TAG_IGNORE_FORCES)) return null;
        if (physicalPlayerDictionairy.TryGetValue(other, out var cached) && cached.IsAlive) return cached;
        var found = other.GetComponent<PhysicalPlayer>();
        if (found == null) return null;
        physicalPlayerDictionairy[other] = found;
        return found;
    }

    private static IWaterEffects? EffectsOf(PhysicalPlayer racer) => racer.Ride?.GetComponentInChildren<IWaterEffects>();

    private Vector3 Up => Vector3.Normalize(Transform.TransformVector(Vector3.UnitY));

    private Vector3 SurfacePoint(Collider other)
    {
        var c = TriggerableForceArea.CentreOf(other);
        var box = boxCollider != null ? boxCollider.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        return box.ClosestPoint(c) + Up * 0.05f;
    }

    protected override void OnVolumeEntered(Collider other) => SurfaceEffects(other, true);

    protected override void OnVolumeLeft(Collider other) => SurfaceEffects(other, false);

    // A ripple where the sphere crosses the surface, and a splash when it crosses faster than 1 (deep going in).
    private void SurfaceEffects(Collider other, bool entering)
    {
        var racer = Racer(other);
        if (racer?.Ride == null) return;
        var effects = EffectsOf(racer);
        var point = SurfacePoint(other);
        var rotation = Transform.Rotation * SurfaceTurn;
        effects?.EmitRipple(point, rotation, entering ? 0.1f : 1f);
        var v = other.AttachedBody?.Velocity ?? Vector3.Zero;
        float speed = Vector3.Dot(entering ? -Up : Up, v);
        if (speed > 1f) effects?.EmitSplash(point, rotation, speed, entering);
    }

    protected override void OnVolumeStayed(Collider other)
    {
        var racer = Racer(other);
        if (racer == null || boxCollider == null || !boxCollider.IsAlive) return;
        if (Transform.LocalScale != Vector3.One) Log.Warning("Scale of collider's transform is not 1. Incorrect results expected.");

        var local = boxCollider.Transform.InverseTransformPoint(other.Transform.Position);
        float h = local.Y - (boxCollider.Center.Y + boxCollider.Size.Y * 0.5f);
        var sphere = (SphereCollider)other;
        var scale = other.Transform.LossyScale;
        float r = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float s = SubmergedFraction(h, r);
        racer.Submersion += s;
        if (racer.Ride == null) return;

        if (racer.Rigidbody is { } racerBody && racerBody.Velocity.Length() - 2f > 0f && EffectsOf(racer) is { } effects)
        {
            float magnitude = racerBody.Velocity.Length() - 2f;
            var b = racer.Transform.TransformVector(Vector3.UnitZ) * 0.5f;
            var q = boxCollider.Bounds.ClosestPoint(other.Transform.Position);
            var n = Vector3.Normalize(boxCollider.Transform.TransformVector(Vector3.UnitY));
            effects.EmitWake(q + b, n, magnitude, 0f);
            effects.EmitWake(q - b, n, magnitude, 0.01f);
        }

        var body = other.AttachedBody;
        if (body == null) return;
        var c = TriggerableForceArea.CentreOf(other);
        body.AddForceAtPosition(Force * 1.0920379f * s, c, ForceMode.Force);
        body.AddForceAtPosition(-(body.GetPointVelocity(c) * (Drag * 1.5f * s)), c, ForceMode.Force);
    }
}
