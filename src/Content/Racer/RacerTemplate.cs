using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Race.Cameras;
using Game.Race.Ghosts;
using Game.Race.Racer;

namespace Content.Racer;

/// <summary>
/// The racer template "Player/Player": a body held kinematic until the countdown ends, two collision spheres
/// fore and aft with a capsule between them, the centres of mass dry and afloat, the shield, and the
/// containers for the character and the ride. Also the race camera's tuning referencer and time-warp curves.
/// </summary>
public static class RacerTemplate
{
    public const string Path = "Player/Player";

    public static void Register()
    {
        Resources.RegisterTemplate(Path, Build);
        Resources.RegisterTemplate("CommonResources/" + InGameDataReferencer.REFERENCER_FILENAME, BuildReferencer);
        RideTemplates.Register();
        CharacterContent.Register();
        GhostContent.Register();
    }

    public static SceneObject Build()
    {
        int rideLayer = Layers.NameToLayer("Ride");
        var root = new SceneObject("Player") { Layer = rideLayer };
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.IsKinematic = true;
        body.UseGravity = true;
        body.AngularDrag = 1f;

        var front = root.AddComponent<SphereCollider>();
        front.Center = new Vector3(0.5f, 0.2f, 0f);
        front.Radius = 0.2f;
        var back = root.AddComponent<SphereCollider>();
        back.Center = new Vector3(-0.5f, 0.2f, 0f);
        back.Radius = 0.2f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.2f, 0f);
        capsule.Radius = 0.2f;
        capsule.Height = 1.4f;
        capsule.Direction = 0;

        var com = Child(root, "CenterOfMass", new Vector3(0f, 0.25f, 0f));
        var comFloating = Child(root, "CenterOfMassFloating", new Vector3(0f, 0.1f, 0f));
        var characterContainer = Child(root, "CharacterContainer", new Vector3(0f, 0.25f, 0f));
        // The ride floats on the water strip, which runs above the trough floor the spheres slide on.
        var rideContainer = Child(root, "RideContainer", new Vector3(0f, 0.32f, 0f));

        var shield = Child(root, "ShieldCollider", new Vector3(0f, 0.5f, 0f));
        shield.Layer = rideLayer;
        var shieldCollider = shield.AddComponent<SphereCollider>();
        shieldCollider.Radius = 0.9f;
        shieldCollider.isTrigger = true;
        shield.SetActive(false);

        var physical = root.AddComponent<PhysicalPlayer>();
        physical.Rigidbody = body;
        physical.colliders = new Collider[] { front, back, capsule };
        physical.CenterOfMass = com.Transform;
        physical.CenterOfMassFloating = comFloating.Transform;
        physical.ShieldCollider = shieldCollider;
        root.AddComponent<GhostRecorder>();

        // The ride bobs inside its container; the rider sways with the spring follower's lag behind the body.
        var bounce = rideContainer.AddComponent<RideBounce>();
        bounce.amplitude = 6f;
        bounce.frequency = 1.3f;
        physical.RideBounce = bounce;
        var spring = Child(root, "RiderSpring", Vector3.Zero).AddComponent<SpringDynamics>();
        spring.target = rideContainer.Transform;
        spring.linearLimit = 0.12f;
        spring.linearSpring = 9f;
        spring.linearDamping = 3f;
        spring.angularLimit = 0.2f;
        spring.angularSpring = 9f;
        spring.angularDamping = 3f;

        var player = root.AddComponent<Player>();
        player.characterContainerTransform = characterContainer.Transform;
        player.rideContainer = rideContainer.Transform;
        player.PhysicalPlayer = physical;
        player.springDynamics = spring;
        player.RideBounce = bounce;
        return root;
    }

    private static SceneObject BuildReferencer()
    {
        var root = new SceneObject("InGameDataReferencer");
        var referencer = root.AddComponent<InGameDataReferencer>();
        // The dynamic set leans further into the motion than the standard one.
        referencer.inGame_Data.cameraSettings = new IngameCameraSettings
        {
            Smoothing = 0.6f, distanceRange = new Vector2(6.5f, 11f), distanceAdjustment = 0.07f,
            horizonScreenArea = new Rect(-0.05f, 0.95f, 0.3f, 0.25f), horizonAdjustment = 0.06f,
            playerScreenArea = new Rect(-0.15f, -0.1f, 0.45f, 0.3f), playerAdjustment = 0.07f,
        };
        // The standard set: a steadier, slightly closer view from above the slide.
        referencer.inGame_Data_Standard.cameraSettings = new IngameCameraSettings
        {
            Smoothing = 1f, distanceRange = new Vector2(6.5f, 10f), distanceAdjustment = 0.06f,
            horizonScreenArea = new Rect(0f, 0.9f, 0.2f, 0.15f), horizonAdjustment = 0.05f,
            playerScreenArea = new Rect(-0.1f, -0.1f, 0.35f, 0.25f), playerAdjustment = 0.06f,
        };
        return root;
    }

    /// <summary>The slow motion of a failed race: down to a fifth, then back to full speed over two seconds.</summary>
    public static AnimationCurve FailTimeWarp() => new(new Keyframe(0f, 1f), new Keyframe(0.25f, 0.2f), new Keyframe(1.2f, 0.2f), new Keyframe(2f, 1f));

    public static AnimationCurve DeathTimeWarp() => new(new Keyframe(0f, 0.3f), new Keyframe(1.5f, 1f));

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        return obj;
    }
}
