/*
 * Builds the particle systems and the boost trail that a ride carries, and hands them to its
 * RideEffectsManager. AddTo places the effects relative to the ride's length and water line, and
 * Splash makes a separate burst system for a caller to hold. Both go through System, which sets
 * common defaults that the callers then override, so those overrides must come after the call. The
 * particle systems share one lazily built material, so a change to it shows on them all. Nothing
 * here starts an effect: each is set up idle, and the code holding the references has to switch it
 * on.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Race.Racer;

namespace Content.Racer;

/// <summary>
/// The rides' water and boost effects: ripples, hover spray, wakes, contact spray, dive bubbles, the boost
/// trail with its sparkles and flame, and splash bursts, drawn as soft round particles.
/// </summary>
public static class RideEffectsContent
{
    private static readonly Color Foam = new(0.92f, 0.97f, 1f, 0.85f);

    private static readonly Lazy<Texture2D> Dot = new(() =>
    {
        const int size = 32;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the texel's centre, scaled to -1..1, so the dot is symmetric. At
                // the corner x = y = 0 both offsets are -0.97 and the distance 1.37, which the
                // clamp turns into alpha 0 instead of a negative value.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Smoothstep flattens the falloff at centre and rim, so no hard edge shows;
                // halfway out, a = 0.5 gives alpha 0.5.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        texture.Apply();
        return texture;
    });

    private static readonly Lazy<Material> DotMaterial = new(() => new Material(Shader.Particle) { name = "Spray", mainTexture = Dot.Value, color = Color.White });
    private static readonly Lazy<Material> TrailMaterial = new(() => new Material(Shader.Transparent) { name = "Boost Trail", color = new Color(1f, 1f, 1f, 0.8f) });

    /// <summary>
    /// A rate of 0 gives a system that emits nothing by itself and does not play on awake; a
    /// positive rate turns playOnAwake on. With world set, particles stay where they were born
    /// while the ride moves on.
    /// </summary>
    private static ParticleSystem System(SceneObject parent, string name, Vector3 at, Color colour, float life, float size, float speed, float rate, bool world, float gravity = 0f, float spread = 25f)
    {
        var obj = new SceneObject(name) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        var system = obj.AddComponent<ParticleSystem>();
        system.SharedMaterial = DotMaterial.Value;
        system.startColor = colour;
        system.colorOverLifetimeStart = Color.White;
        system.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        system.startLifetime = life;
        system.startSize = size;
        system.startSpeed = speed;
        system.rateOverTime = rate;
        system.loop = true;
        system.playOnAwake = rate > 0f;
        system.simulationSpace = world ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        system.gravityModifier = gravity;
        system.shapeAngle = spread;
        system.maxParticles = 120;
        return system;
    }

    /// <summary>A one-shot splash system of droplets thrown up and falling back.</summary>
    public static ParticleSystem Splash(SceneObject parent, Color colour)
    {
        var system = System(parent, "Splash", Vector3.Zero, colour, 0.6f, 0.18f, 2f, 0f, true, 0.8f, 40f);
        system.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(1f, 1.2f));
        return system;
    }

    /// <summary>Adds the effects to a ride of the given length (along x) and water-line height.</summary>
    public static RideEffectsManager AddTo(SceneObject ride, float length, float waterline, Color accent)
    {
        var effects = ride.AddComponent<RideEffectsManager>();
        // Offsets scale with this half length: for a length of 2 the hover spray sits at x = 0.7,
        // the contact spray at -0.8, the wake at -1 and the flame at -1.1.
        float half = length * 0.5f;
        // Turns local +Z to +Y; the next rotation turns it to -X, towards the tail.
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

        var ripple = System(ride, "Ripples", new Vector3(0f, waterline, 0f), new Color(0.85f, 0.95f, 1f, 0.55f), 0.9f, 1.1f, 0f, 0f, true);
        ripple.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(1f, 1.6f));
        effects.RippleSystem = ripple;

        var hover = System(ride, "HoverSpray", new Vector3(half * 0.7f, waterline, 0f), Foam, 0.35f, 0.22f, 1.8f, 0f, true, 0.6f, 35f);
        hover.Transform.LocalRotation = up;
        effects.hoverSystems = new ParticleSystem?[] { hover };

        var wake = System(ride, "Wake", new Vector3(-half, waterline, 0f), Foam, 1.1f, 0.6f, 0.3f, 0f, true, 0f, 15f);
        wake.Transform.LocalRotation = back;
        wake.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 1.8f));
        // Replaces the default cap of 120. With a life of 1.1 s, 200 particles sustain about 180
        // per second, against about 109 before.
        wake.maxParticles = 200;
        effects.WakeSystem = wake;

        var contact = System(ride, "ContactSpray", new Vector3(-half * 0.8f, waterline, 0f), Foam, 0.4f, 0.16f, 2.4f, 35f, true, 0.9f, 30f);
        // The right-hand factor acts first: +Z goes to -X, then turns 27 degrees about z to
        // roughly (-0.89, -0.45, 0). Swapping the factors gives another direction.
        contact.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.15f) * back;
        // Needed because the rate of 35 made System turn playOnAwake on.
        contact.playOnAwake = false;
        effects.ContactSystems = new ParticleSystem?[] { contact };

        // The negative gravity factor makes the bubbles rise.
        var bubbles = System(ride, "DiveBubbles", new Vector3(0f, waterline, 0f), new Color(0.8f, 0.95f, 1f, 0.7f), 1.2f, 0.12f, 0.8f, 25f, true, -0.15f, 60f);
        bubbles.Transform.LocalRotation = up;
        bubbles.playOnAwake = false;
        effects.DiveBubbleSystem = bubbles;

        var trailObject = new SceneObject("TurboTrail") { Layer = ride.Layer };
        trailObject.Transform.SetParent(ride.Transform, false);
        trailObject.Transform.LocalPosition = new Vector3(-half * 0.8f, waterline + 0.45f, 0f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.SharedMaterial = TrailMaterial.Value;
        trail.time = 0.45f;
        trail.startWidth = 0.75f;
        trail.endWidth = 0f;
        // Only the accent's red, green and blue are used; its alpha is ignored.
        trail.startColor = new Color(accent.R, accent.G, accent.B, 0.85f);
        trail.endColor = new Color(1f, 1f, 1f, 0f);
        trail.minVertexDistance = 0.15f;
        trail.emitting = false;
        trail.Enabled = false;
        effects.TurboTrailSystem = trail;
        // The same renderer is also held as TurboTrailSystem, so a replacement must be set in both
        // places.
        effects.rideTrailRenderers.Add(trail);

        // Parented to the trail object, so it moves with the trail and needs no offset.
        var sparkles = System(trailObject, "Sparkles", Vector3.Zero, new Color(1f, 0.95f, 0.5f, 1f), 0.4f, 0.12f, 1.5f, 40f, true, 0f, 70f);
        sparkles.Transform.LocalRotation = back;
        sparkles.playOnAwake = false;
        effects.TurboSparkleSystem = sparkles;

        var flame = System(ride, "TurboFlame", new Vector3(-half - 0.1f, waterline + 0.3f, 0f), new Color(1f, 0.6f, 0.15f, 0.95f), 0.25f, 0.35f, 3f, 60f, true, 0f, 12f);
        flame.Transform.LocalRotation = back;
        // playOnAwake stays true here, so the inactive object is what keeps the flame off.
        flame.Object.SetActive(false);
        effects.TurboEffectParticles = flame;

        // The boost's own sound plays with the boost; the effect switch stays silent.
        effects.pickupAudioIdentifier = "";
        effects.scale = new List<int> { 0, 200, 400 };
        effects.timeout = 1f;
        return effects;
    }
}
