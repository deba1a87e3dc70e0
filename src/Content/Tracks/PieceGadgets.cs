/*
 * Adds moving, triggering and deadly extras to a slide piece that has already been created. Each
 * public method hangs child objects under the given root, in the piece's own space with the slide
 * running along +x, using the small helpers at the top. Most gadgets pair a trigger volume with
 * the thing it sets off. What has to return to its first state on a retry is also added to the
 * piece's ResettableComponents, and a gadget left out of that list would keep its used state.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.LevelObjects;
using Game.Race.Tracks;
using Game.Race.Geometry;

namespace Content.Tracks;

/// <summary>
/// What the slide pieces carry besides their lines: the start barrier that lifts, the finish camera with its
/// fireworks and waving pennants, the camera zones of the tunnel and the half-pipe, the half-pipe's coping and
/// the funnel's cones that knock a rider off, the tipping bucket over the pool and the climb's better-ride zone.
/// </summary>
internal static class PieceGadgets
{
    public const string FireworksSound = "sfx_game_fireworks";

    /// <summary>
    /// These materials are shared by the gadgets of all pieces, so changing a colour at run time
    /// would repaint every one of them.
    /// </summary>
    private static readonly Material Pole = new(Shader.Lit) { name = "Gadget Pole", color = new Color(0.94f, 0.94f, 0.97f) };
    private static readonly Material Stripe = new(Shader.Lit) { name = "Barrier Stripe", color = new Color(0.95f, 0.25f, 0.2f) };
    private static readonly Material Bucket = new(Shader.Lit) { name = "Bucket", color = new Color(1f, 0.78f, 0.15f) };
    private static readonly Material Coping = new(Shader.Lit) { name = "Coping", color = new Color(0.85f, 0.2f, 0.25f) };
    private static readonly Color[] PennantColours =
    {
        new(0.95f, 0.25f, 0.2f), new(1f, 0.85f, 0.15f), new(0.2f, 0.55f, 1f), new(0.25f, 0.8f, 0.4f), new(1f, 0.45f, 0.75f),
    };

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        // Passing false keeps the local pose rather than the world pose; the position set next is
        // then relative to the parent.
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    private static SceneObject Solid(SceneObject parent, string name, Vector3 position, Mesh mesh, Material material)
    {
        var obj = Child(parent, name, position);
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    private static BoxCollider Volume(SceneObject obj, Vector3 size, Vector3 centre = default)
    {
        var box = obj.AddComponent<BoxCollider>();
        // As a trigger the box reports the rider without blocking the way. The gadgets that should
        // be hit add their own BoxCollider instead.
        box.isTrigger = true;
        box.Size = size;
        box.Center = centre;
        return box;
    }

    /// <summary>A target camera the race camera blends to; never drawn itself.</summary>
    private static Camera TargetCamera(SceneObject parent, string name, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var obj = Child(parent, name, position);
        // Both points are in the parent's space, so their difference gives a local rotation. They
        // must not coincide, or there is no direction to look along.
        obj.Transform.LocalRotation = MathX.LookRotation(lookAt - position, Vector3.UnitY);
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        // The camera only supplies a pose and a field of view; left enabled, it would render as
        // well.
        camera.Enabled = false;
        return camera;
    }

    private static PointOfInterest CameraZone(SceneObject root, TrackPiece piece, string name, Vector3 centre, Vector3 size, Camera camera, float fadeIn, float fadeOut)
    {
        var zone = Child(root, name, centre);
        Volume(zone, size);
        var poi = zone.AddComponent<PointOfInterest>();
        poi.POICamera = camera;
        poi.FadeIn = fadeIn;
        poi.FadeOut = fadeOut;
        // Registered here so that callers need not do it; they only use the returned zone to add
        // further settings.
        piece.ResettableComponents.Add(poi);
        return poi;
    }

    // ---- start ---------------------------------------------------------------------------------------

    /// <summary>A striped barrier arm across the slide that swings up once the rider has left the start line; a retry lowers it.</summary>
    public static void AddStartBarrier(SceneObject root, TrackPiece piece)
    {
        // The hinge sits at one side of the slide, at arm height. The post hangs 2.6 below it and
        // so reaches down to y = 0.
        var hinge = Child(root, "BarrierHinge", new Vector3(7.5f, 2.6f, 2.4f));
        Solid(hinge, "BarrierPost", new Vector3(0f, -2.6f, 0f), DecorMeshes.Cylinder(0.14f, 0.14f, 2.6f, 6), Pole);
        // An empty pivot at the hinge. The 4.8 long bar is centred 2.4 away from it, so turning
        // the pivot swings the bar about its end, not its middle.
        var arm = Child(hinge, "Arm", Vector3.Zero);
        Solid(arm, "ArmBar", new Vector3(0f, 0f, -2.4f), DecorMeshes.Box(new Vector3(0.18f, 0.18f, 4.8f)), Stripe);
        var clip = new AnimationClip("BarrierLift");
        // The curve finds its target by name, so "Arm" must match the child created above. The arm
        // turns from 0 to 80 degrees in 0.6 seconds, the same time as lift.Duration below.
        clip.SetCurve("Arm", ClipProperty.EulerX, AnimationCurve.EaseInOut(0f, 0f, 0.6f, 80f));
        var animation = hinge.AddComponent<Animation>();
        animation.clip = clip;
        animation.clips.Add(clip);
        // Without this the barrier would lift by itself instead of waiting for the trigger.
        animation.playAutomatically = false;
        var lift = hinge.AddComponent<TriggerableAnimation>();
        lift.Animation = animation;
        lift.triggerOnce = true;
        lift.Duration = 0.6f;

        // The volume covers x from 3.95 to 4.45, about 3 units before the arm at 7.5, so the arm
        // has time to rise ahead of the rider.
        var triggerObject = Child(root, "BarrierTrigger", new Vector3(4.2f, 0.6f, 0f));
        Volume(triggerObject, new Vector3(0.5f, 4f, 4f));
        var trigger = triggerObject.AddComponent<Trigger>();
        trigger.Targets.Add(lift);
        // The reset works on the trigger, which has the lift as its target.
        var reset = root.AddComponent<ResettableTrigger>();
        reset.trigger = trigger;
        piece.ResettableComponents.Add(reset);
    }

    // ---- finish --------------------------------------------------------------------------------------

    /// <summary>
    /// The finish show: entering the last metres before the line blends to a wide camera on the gate and lets off
    /// the fireworks over it; pennants wave along the gate's top, each a little after its neighbour.
    /// </summary>
    public static void AddFinishShow(SceneObject root, TrackPiece piece, float lineX)
    {
        var fireworks = Child(root, "Fireworks", new Vector3(lineX, 0f, 0f));
        var show = fireworks.AddComponent<ResettableFireworks>();
        show.SoundEffect = FireworksSound;
        piece.ResettableComponents.Add(show);
        var colours = new[] { new Color(1f, 0.35f, 0.3f), new Color(1f, 0.9f, 0.3f), new Color(0.4f, 0.8f, 1f), new Color(0.7f, 0.45f, 1f) };
        for (int i = 0; i < colours.Length; i++)
        {
            // The bursts zigzag along x: (-2, 7.5, 1.5), (-0.4, 9.3, 2.7), (1.2, 7.5, 1.5), (2.8,
            // 9.3, 2.7), relative to the finish line.
            var at = new Vector3(-2f + i * 1.6f, 7.5f + (i % 2) * 1.8f, 1.5f + (i % 2) * 1.2f);
            var burst = Child(fireworks, "Burst" + i, at);
            var p = burst.AddComponent<ParticleSystem>();
            p.SharedMaterial = LevelObjectTemplates.SparkMaterial;
            p.playOnAwake = true;
            p.loop = true;
            // Different durations and delays keep the four bursts from going off in step.
            p.duration = 1.1f + i * 0.15f;
            p.startDelay = i * 0.25f;
            p.rateOverTime = 48f;
            // At 48 particles a second living 1.1 seconds, about 53 are alive at once, so the cap
            // of 60 does not cut the burst. Raise it along with the rate or the lifetime.
            p.maxParticles = 60;
            p.startLifetime = 1.1f;
            p.startSpeed = 5.5f;
            p.startSize = 0.5f;
            p.startColor = colours[i];
            p.shapeAngle = 180f;
            p.gravityModifier = 0.25f;
            p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        }
        // The bursts play on awake, so their parent stays inactive until the camera zone, which
        // receives it as SpecialEffect, sets off the show.
        fireworks.SetActive(false);

        var camera = TargetCamera(root, "FinishCamera", new Vector3(lineX + 9f, 3.2f, -12f), new Vector3(lineX - 1f, 3.5f, 0f), 55f);
        // Centre and size together cover x from 0 to lineX, so the zone ends exactly at the line.
        var zone = CameraZone(root, piece, "FinishCameraZone", new Vector3(lineX * 0.5f, 1f, 0f), new Vector3(lineX, 4f, 4f), camera, 0.6f, 0.6f);
        zone.SpecialEffect = fireworks;

        // The gate is found by name and must already hang under the root. Without one the method
        // stops here: camera and fireworks are in place, only the pennants are missing.
        var gate = root.Transform.Find("FinishGate");
        if (gate == null) return;
        var controller = PennantController();
        for (int i = 0; i < 7; i++)
        {
            // Seven pennants stand 0.6 apart, from z = -1.8 to 1.8.
            var pennant = Child(gate.Object, "Pennant" + i, new Vector3(0f, 3.05f, -1.8f + i * 0.6f));
            // The cloth's centre lies 0.3 below the pennant's origin, so it swings from its top
            // edge. With five colours, the sixth and seventh pennants repeat the first two.
            var cloth = Solid(pennant, "Cloth", new Vector3(0f, -0.3f, 0f), DecorMeshes.Box(new Vector3(0.04f, 0.55f, 0.36f)),
                new Material(Shader.Lit) { name = "Pennant", color = PennantColours[i % PennantColours.Length] });
            cloth.Transform.LocalScale = Vector3.One;
            pennant.AddComponent<Animator>().runtimeAnimatorController = controller;
            var offset = pennant.AddComponent<AnimationCycleOffset>();
            // Steps of a seventh spread the pennants evenly over one wave. All share one
            // controller, so this offset alone sets them apart.
            offset.NormalizedOffset = i / 7f;
            piece.ResettableComponents.Add(offset);
        }
    }

    /// <summary>
    /// Built on first use and then shared by the pennants of every finish piece.
    /// </summary>
    private static readonly Lazy<AnimatorController> Pennants = new(() =>
    {
        var controller = new AnimatorController { name = "Pennant" };
        controller.AddParameter("CycleOffset", AnimatorControllerParameterType.Float);
        var wave = new AnimationClip("PennantWave") { wrapMode = WrapMode.Loop };
        // The first and last keys are both -18 degrees, so the loop closes without a jump.
        wave.SetCurve("", ClipProperty.EulerX, new AnimationCurve(new Keyframe(0f, -18f), new Keyframe(0.5f, 18f), new Keyframe(1f, -18f)));
        var state = controller.AddState("Wave", wave);
        // Must be spelled like the parameter added above, or the state has no offset to read.
        state.cycleOffsetParameter = "CycleOffset";
        return controller;
    });

    private static AnimatorController PennantController() => Pennants.Value;

    // ---- camera zones --------------------------------------------------------------------------------

    /// <summary>Inside the tube the camera looks back up it from the exit, the rider racing towards it.</summary>
    public static void AddTunnelCamera(SceneObject root, TrackPiece piece, float length)
    {
        var camera = TargetCamera(root, "TunnelCamera", new Vector3(length + 1.5f, 1.3f, 0f), new Vector3(0f, 0.4f, 0f), 62f);
        // For a length of 15 the zone runs from x = 0.75 to 11.25, so the blend back starts well
        // before the rider reaches the exit, with the camera 1.5 beyond it.
        CameraZone(root, piece, "TunnelCameraZone", new Vector3(length * 0.4f, 0.8f, 0f), new Vector3(length * 0.7f, 3f, 3.6f), camera, 0.4f, 0.35f);
    }

    /// <summary>
    /// A crane shot over the half-pipe; the coping along its walls knocks off a rider who flies over them.
    /// </summary>
    public static void AddHalfpipeGadgets(SceneObject root, TrackPiece piece, float length)
    {
        var camera = TargetCamera(root, "HalfpipeCamera", new Vector3(length * 0.5f, 8f, -10f), new Vector3(length * 0.55f, 0.5f, 0f), 58f);
        CameraZone(root, piece, "HalfpipeCameraZone", new Vector3(length * 0.5f, 1f, 0f), new Vector3(length, 4f, 4.6f), camera, 0.7f, 0.7f);
        foreach (float z in new[] { -2.6f, 2.6f })
        {
            var coping = Solid(root, "Coping", new Vector3(length * 0.5f, 3.3f, z), DecorMeshes.Box(new Vector3(length, 0.22f, 0.42f)), Coping);
            // A solid collider, not a trigger, with the same size as the visible bar. The two
            // sizes are written separately and have to be changed together.
            coping.AddComponent<BoxCollider>().Size = new Vector3(length, 0.22f, 0.42f);
            coping.AddComponent<HitHeadEnforcer>();
        }
    }

    /// <summary>The funnel's cones stand just outside the rim; crashing into one knocks the rider off.</summary>
    public static void MakeDeadly(SceneObject cone, float radius, float height)
    {
        var box = cone.AddComponent<BoxCollider>();
        // The box is 1.4 radii wide, so its corners lie about 0.99 radii from the axis, just
        // within the cone's round foot. For a radius of 0.5 it is 0.7 wide.
        box.Size = new Vector3(radius * 1.4f, height, radius * 1.4f);
        // Lifted by half its height, because the cone's origin is at its foot.
        box.Center = new Vector3(0f, height * 0.5f, 0f);
        cone.AddComponent<DeathTrigger>();
    }

    // ---- pool and climb ------------------------------------------------------------------------------

    /// <summary>A bucket on a gantry over the pool that tips a wave down as the rider splashes in; a retry sets it upright.</summary>
    public static void AddTippingBucket(SceneObject root, TrackPiece piece, float length)
    {
        float x = length * 0.45f;
        Solid(root, "GantryLeft", new Vector3(x, 0f, -4.6f), DecorMeshes.Cylinder(0.12f, 0.12f, 5.2f, 6), Pole);
        Solid(root, "GantryRight", new Vector3(x, 0f, 4.6f), DecorMeshes.Cylinder(0.12f, 0.12f, 5.2f, 6), Pole);
        // The beam is 9.4 long and its posts stand 9.2 apart, so it reaches 0.1 past each post's
        // centre.
        Solid(root, "GantryBeam", new Vector3(x, 5.2f, 0f), DecorMeshes.Box(new Vector3(0.2f, 0.2f, 9.4f)), Pole);
        // The animation turns this pivot, and the bucket hangs from it as a child, so it tips
        // about a point within its height instead of about its foot.
        var pivot = Child(root, "BucketPivot", new Vector3(x, 5.05f, 0f));
        Solid(pivot, "Bucket", new Vector3(0f, -0.75f, 0f), DecorMeshes.Cylinder(0.7f, 0.95f, 1.2f, 10), Bucket);
        var tip = new AnimationClip("BucketTip");
        // Tips to 130 degrees in half a second, holds until 1.4 and is upright again at 2.4
        // seconds.
        tip.SetCurve("", ClipProperty.EulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 130f), new Keyframe(1.4f, 130f), new Keyframe(2.4f, 0f)));
        var controller = new AnimatorController { name = "Bucket" };
        controller.AddState("Tip", tip);
        var animator = pivot.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var tipping = pivot.AddComponent<TriggerableAnimator>();
        tipping.animator = animator;
        tipping.shouldRestartOnTrigger = true;
        tipping.Cooldown = 0.5f;

        // Lies near the pool's entry, ahead of the bucket: for a length of 12.5 the bucket is at x
        // = 5.6 and the trigger at 1.2, which gives it time to tip.
        var triggerObject = Child(root, "BucketTrigger", new Vector3(1.2f, 0.5f, 0f));
        // Takes its width from the pool's own half width, so a rider cannot pass beside it and a
        // wider pool widens it too.
        Volume(triggerObject, new Vector3(0.6f, 3f, SlideSegments.PoolHalfWidth * 2f));
        var trigger = triggerObject.AddComponent<Trigger>();
        trigger.Targets.Add(tipping);
        var reset = root.AddComponent<ResettableTriggerable>();
        // Here the reset is given the animation itself, where the start barrier's reset is given
        // the trigger.
        reset.trigger = tipping;
        piece.ResettableComponents.Add(reset);
    }

    /// <summary>The climb marks the stretch where a stronger ride would pull through.</summary>
    public static void AddBetterRideZone(SceneObject root, float length)
    {
        var zone = Child(root, "BetterRideZone", new Vector3(length * 0.5f, 1.5f, 0f));
        // Spans the whole piece, x from 0 to length. Nothing is registered for a retry, so the
        // method takes no TrackPiece.
        Volume(zone, new Vector3(length, 4f, 4f));
        zone.AddComponent<BetterRideTrigger>();
    }
}
