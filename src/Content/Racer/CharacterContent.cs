/*
 * Registers, for each character id, a figure template and the asset that points to it, and builds
 * the figures in code. BuildFigure takes colours and costume from LookOf, hangs meshes on a
 * generated skeleton, then adds physics, face, camera and shield and wires them into the Character
 * component. The animation half builds clips whose bone paths must match that skeleton's object
 * names. The pose controller, face controller and shield mesh are lazy statics, made on first use
 * and shared by all figures, so changing one affects every rider.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Race.Cameras;
using Game.Race.Racer;

namespace Content.Racer;

/// <summary>
/// One character asset per character of the data sheet under "Player/Characters/", each with a jointed figure
/// template ("Player/Figures/" + id): a humanoid skeleton with low-poly parts on its bones in the character's
/// colours and headwear, an animator with one state per riding pose, hand and foot markers for the IK pass,
/// a blinking face, a head that sweeps for hits, and one physical body that turns the figure into a tumbling
/// doll when it falls off.
/// </summary>
public static class CharacterContent
{
    public const string FigureFolder = "Player/Figures/";
    /// <summary>
    /// Sets the skeleton's size and the scale u in BuildFigure. Most part sizes there are absolute
    /// numbers, so a new height means revisiting them as well.
    /// </summary>
    public const float FigureHeight = 1.4f;
    /// <summary>
    /// Stays white because the colours are passed to the shapes themselves; body parts and eyes of
    /// all figures share it.
    /// </summary>
    private static readonly Material FigureMaterial = new(Shader.Lit) { name = "Rider", color = Color.White };
    /// <summary>
    /// A half turn about X sends +Y to -Y, so a limb cylinder that starts at its joint runs down
    /// towards the next one.
    /// </summary>
    private static readonly Quaternion Down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
    private static readonly Color Eye = new(0.08f, 0.08f, 0.1f);

    /// <summary>
    /// Hat is more than headwear: it also selects chest trim, covered or bare lower legs, and fins
    /// in place of shoes.
    /// </summary>
    private readonly record struct Look(Color Skin, Color Shirt, Color Legs, Color Hair, string Hat, Color Shoes);

    public static void Register()
    {
        foreach (var id in ContentIds.CharacterIds)
        {
            var characterId = id;
            Resources.RegisterTemplate(FigureFolder + characterId, () => BuildFigure(characterId));
            // The template is loaded inside the factory, when the asset is created, so registering
            // a character builds no figure.
            Resources.RegisterAsset(KZConstants.C_PATH_PLAYER_CHARACTERS + characterId, () => new CharacterAsset
            {
                Name = characterId,
                BodyType = BodyTypeOf(characterId),
                Template = Resources.Load<SceneObject>(FigureFolder + characterId),
            });
        }
    }

    /// <summary>
    /// The tests are case-sensitive and run in order, with Mermaid first. An id with neither
    /// Mermaid, Girl nor Queen in it counts as Male, so a new female character needs one of those
    /// words or a new test.
    /// </summary>
    public static CharacterBodyType BodyTypeOf(string id) =>
        id.Contains("Mermaid", StringComparison.Ordinal) ? CharacterBodyType.Mermaid
        : id.Contains("Girl", StringComparison.Ordinal) || id.Contains("Queen", StringComparison.Ordinal) ? CharacterBodyType.Female
        : CharacterBodyType.Male;

    private static Look LookOf(string id)
    {
        // The "02" variant changes only four families: skin for the surfer and lifeguard, shirt
        // for the surfer and mermaid, and hair and shoes for the diver. Other families look the
        // same in both variants.
        bool second = id.EndsWith("02", StringComparison.Ordinal);
        var skin = new Color(0.96f, 0.78f, 0.62f);
        var tan = new Color(0.72f, 0.5f, 0.35f);
        var sneaker = new Color(0.95f, 0.95f, 0.95f);
        // Arms are tried from top to bottom, so CH_SuperheroGirl must stay above CH_Superhero,
        // whose shorter prefix matches it too. An id with an unknown prefix gets the default look
        // and does not fail.
        return id switch
        {
            _ when id.StartsWith("CH_Surfer", StringComparison.Ordinal) => new(second ? tan : skin, second ? new Color(0.2f, 0.8f, 0.5f) : new Color(1f, 0.55f, 0.15f), new Color(0.15f, 0.4f, 0.9f), new Color(0.95f, 0.85f, 0.4f), "", skin),
            _ when id.StartsWith("CH_Lifeguard", StringComparison.Ordinal) => new(second ? tan : skin, new Color(0.95f, 0.15f, 0.15f), new Color(0.95f, 0.15f, 0.15f), new Color(0.35f, 0.2f, 0.1f), "cap", skin),
            _ when id.StartsWith("CH_Diver", StringComparison.Ordinal) => new(skin, new Color(0.1f, 0.1f, 0.15f), new Color(0.1f, 0.1f, 0.15f), second ? new Color(1f, 0.8f, 0.1f) : new Color(0.2f, 0.9f, 1f), "mask", second ? new Color(1f, 0.8f, 0.1f) : new Color(0.2f, 0.9f, 1f)),
            _ when id.StartsWith("CH_Mermaid", StringComparison.Ordinal) => new(skin, second ? new Color(0.7f, 0.35f, 1f) : new Color(1f, 0.5f, 0.7f), new Color(0.1f, 0.8f, 0.65f), new Color(0.9f, 0.2f, 0.3f), "tail", new Color(0.1f, 0.7f, 0.6f)),
            _ when id.StartsWith("CH_Pirate", StringComparison.Ordinal) => new(tan, new Color(0.95f, 0.95f, 0.9f), new Color(0.3f, 0.2f, 0.15f), new Color(0.1f, 0.1f, 0.1f), "tricorn", new Color(0.15f, 0.1f, 0.05f)),
            _ when id.StartsWith("CH_Captain", StringComparison.Ordinal) => new(skin, new Color(0.1f, 0.2f, 0.5f), new Color(0.95f, 0.95f, 0.95f), new Color(0.6f, 0.6f, 0.6f), "captain", new Color(0.1f, 0.1f, 0.1f)),
            _ when id.StartsWith("CH_Astronaut", StringComparison.Ordinal) => new(skin, new Color(0.92f, 0.92f, 0.95f), new Color(0.92f, 0.92f, 0.95f), new Color(0.3f, 0.2f, 0.1f), "helmet", new Color(0.5f, 0.5f, 0.55f)),
            _ when id.StartsWith("CH_Skater", StringComparison.Ordinal) => new(skin, new Color(0.3f, 0.85f, 0.2f), new Color(0.25f, 0.25f, 0.3f), new Color(0.55f, 0.3f, 0.15f), "cap", sneaker),
            _ when id.StartsWith("CH_SantaClaus", StringComparison.Ordinal) => new(skin, new Color(0.85f, 0.1f, 0.1f), new Color(0.85f, 0.1f, 0.1f), new Color(0.97f, 0.97f, 0.97f), "santa", new Color(0.1f, 0.1f, 0.1f)),
            _ when id.StartsWith("CH_SnowQueen", StringComparison.Ordinal) => new(new Color(0.9f, 0.88f, 0.95f), new Color(0.5f, 0.8f, 1f), new Color(0.5f, 0.8f, 1f), new Color(0.97f, 0.97f, 1f), "crown", new Color(0.8f, 0.9f, 1f)),
            _ when id.StartsWith("CH_SuperheroGirl", StringComparison.Ordinal) => new(skin, new Color(0.95f, 0.2f, 0.5f), new Color(0.2f, 0.2f, 0.6f), new Color(0.95f, 0.8f, 0.2f), "mask", new Color(0.95f, 0.2f, 0.5f)),
            _ when id.StartsWith("CH_Superhero", StringComparison.Ordinal) => new(skin, new Color(0.15f, 0.35f, 0.95f), new Color(0.9f, 0.1f, 0.1f), new Color(0.15f, 0.1f, 0.05f), "mask", new Color(0.9f, 0.1f, 0.1f)),
            _ => new(skin, new Color(1f, 0.6f, 0.1f), new Color(0.2f, 0.4f, 0.9f), new Color(0.4f, 0.25f, 0.1f), "", sneaker),
        };
    }

    // ---- the figure ------------------------------------------------------------------------------

    /// <summary>A rider figure: the root sits on the racer's character container, its skeleton turned to face +x.</summary>
    public static SceneObject BuildFigure(string id)
    {
        var look = LookOf(id);
        // Mermaids count as female here, which gives them the wider belly and the long hair.
        bool female = BodyTypeOf(id) != CharacterBodyType.Male;
        int layer = Layers.NameToLayer("Character");
        var root = new SceneObject(id) { Layer = layer };
        var rig = new SceneObject("Rig") { Layer = layer };
        rig.Transform.SetParent(root.Transform, false);
        // A quarter turn about Y takes the rig's +Z to the root's +X. Shapes and clips can thus
        // treat +Z as forward.
        rig.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var bones = HumanBones.CreateSkeleton(rig.Transform, FigureHeight);
        // 1.4 / 1.8 is about 0.78, so the arm lengths below, multiplied by u / 0.78, come out
        // almost exactly as written at the present height.
        float u = FigureHeight / 1.8f;

        var renderers = new List<Renderer>();
        // Parents one mesh to a bone without keeping its world position, so shape coordinates are
        // measured from the joint. It also collects the renderer for Character.SkinRenderers; the
        // eyes and shield are built without it and are not in that list.
        void Part(HumanBodyBones bone, ShapeMesh shape, string name)
        {
            var obj = new SceneObject(name) { Layer = layer };
            obj.Transform.SetParent(bones[bone]!, false);
            obj.AddComponent<MeshFilter>().sharedMesh = shape.Data.ToMesh(id + " " + name);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = FigureMaterial;
            renderers.Add(renderer);
        }

        Part(HumanBodyBones.Hips, new ShapeMesh().Ellipsoid(new Vector3(0, -0.02f, 0), new Vector3(0.15f, 0.11f, 0.11f), look.Legs, 6, 10), "Pelvis");
        var belly = new ShapeMesh().Ellipsoid(new Vector3(0, 0.08f, 0), new Vector3(0.14f, 0.13f, 0.105f), look.Shirt, 6, 10);
        if (female) belly.Ellipsoid(new Vector3(0, -0.06f, 0), new Vector3(0.17f, 0.08f, 0.13f), look.Shirt, 5, 10);
        Part(HumanBodyBones.Spine, belly, "Belly");
        var chest = new ShapeMesh().Ellipsoid(new Vector3(0, 0.07f, 0), new Vector3(0.17f, 0.14f, 0.115f), look.Shirt, 6, 10);
        if (look.Hat == "captain") chest.Box(new Vector3(0, 0.07f, 0.11f), new Vector3(0.04f, 0.2f, 0.02f), new Color(0.95f, 0.8f, 0.2f));
        if (look.Hat == "santa") chest.Box(new Vector3(0, -0.07f, 0f), new Vector3(0.36f, 0.05f, 0.25f), new Color(0.1f, 0.1f, 0.1f));
        // The prefix matches both superhero families. The box sits at negative Z, behind the back,
        // as a cape in the leg colour.
        if (id.StartsWith("CH_Superhero", StringComparison.Ordinal)) chest.Box(new Vector3(0, 0.02f, -0.12f), new Vector3(0.34f, 0.4f, 0.02f), look.Legs);
        Part(HumanBodyBones.Chest, chest, "Chest");
        Part(HumanBodyBones.Neck, new ShapeMesh().Cylinder(Vector3.Zero, 0.05f, 0.05f, 0.08f, look.Skin, 8), "Neck");
        Part(HumanBodyBones.Head, Head(look, female), "Head");

        // Left and right use the same shapes; only the bone differs, and the skeleton supplies the
        // mirrored position.
        foreach (var left in new[] { true, false })
        {
            Part(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm,
                new ShapeMesh().Ellipsoid(Vector3.Zero, new Vector3(0.055f, 0.055f, 0.055f), look.Shirt, 4, 8).Cylinder(Vector3.Zero, 0.05f, 0.042f, 0.22f * u / 0.78f, look.Shirt, 8, Down), "UpperArm");
            Part(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm,
                new ShapeMesh().Cylinder(Vector3.Zero, 0.04f, 0.034f, 0.2f * u / 0.78f, look.Skin, 8, Down), "LowerArm");
            Part(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand,
                new ShapeMesh().Ellipsoid(new Vector3(0, -0.03f, 0), new Vector3(0.045f, 0.055f, 0.035f), look.Skin, 4, 8), "Hand");
            var legColour = look.Hat == "tail" ? look.Legs : look.Legs;
            Part(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg,
                new ShapeMesh().Cylinder(Vector3.Zero, 0.075f, 0.06f, 0.33f, legColour, 8, Down), "UpperLeg");
            // Legs are covered for tail, helmet and santa; the other looks show skin below the
            // knee.
            Part(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg,
                new ShapeMesh().Cylinder(Vector3.Zero, 0.058f, 0.05f, 0.33f, look.Hat == "tail" || look.Hat == "helmet" || look.Hat == "santa" ? look.Legs : look.Skin, 8, Down), "LowerLeg");
            // The fin is wider and flatter than a shoe, and -0.3 radians about X lifts its front
            // end by about 17 degrees.
            var foot = look.Hat == "tail"
                ? new ShapeMesh().Box(new Vector3(0, -0.02f, 0.08f), new Vector3(0.16f, 0.03f, 0.2f), look.Shoes, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f))
                : new ShapeMesh().Box(new Vector3(0, -0.03f, 0.05f), new Vector3(0.09f, 0.06f, 0.18f), look.Shoes);
            Part(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, foot, "Foot");
        }

        // The face's eyes blink by the face animator's "Blink" trigger.
        var face = new SceneObject("Face") { Layer = layer };
        face.Transform.SetParent(bones[HumanBodyBones.Head]!, false);
        // The face controller's curves address this object by the path "Eyes" below the face's
        // Animator, so its name and parent must stay as they are.
        var eyes = new SceneObject("Eyes") { Layer = layer };
        eyes.Transform.SetParent(face.Transform, false);
        // The offset belongs to the object and not the mesh, so the blink's Y scale squeezes the
        // eyes about their own centre. With the offset in the mesh they would slide towards the
        // head joint.
        eyes.Transform.LocalPosition = new Vector3(0f, 0.14f, 0.118f);
        eyes.AddComponent<MeshFilter>().sharedMesh = new ShapeMesh()
            .Ellipsoid(new Vector3(-0.048f, 0f, 0f), new Vector3(0.026f, 0.034f, 0.015f), Color.White, 4, 8)
            .Ellipsoid(new Vector3(0.048f, 0f, 0f), new Vector3(0.026f, 0.034f, 0.015f), Color.White, 4, 8)
            .Ellipsoid(new Vector3(-0.048f, -0.004f, 0.012f), new Vector3(0.014f, 0.02f, 0.008f), Eye, 4, 6)
            .Ellipsoid(new Vector3(0.048f, -0.004f, 0.012f), new Vector3(0.014f, 0.02f, 0.008f), Eye, 4, 6).Data.ToMesh(id + " Eyes");
        eyes.AddComponent<MeshRenderer>().SharedMaterial = FigureMaterial;
        var faceAnimator = face.AddComponent<Animator>();
        faceAnimator.runtimeAnimatorController = FaceController.Value;

        // Hand and foot markers for the IK pass.
        var anchors = new Transform?[4];
        // Each marker sits exactly on the end bone of its limb. The enum value is the array index,
        // so the goals must have values from 0 to 3.
        foreach (var goal in Enum.GetValues<AvatarIKGoal>())
        {
            var end = bones.Limb(goal).End!;
            var marker = new SceneObject(goal + "Anchor") { Layer = layer };
            marker.Transform.SetParent(end, false);
            anchors[(int)goal] = marker.Transform;
        }

        // One physical body: kinematic on the ride, a tumbling doll once the head is hit.
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.6f;
        // While kinematic, the body follows the ride and not the forces on it. Gravity is switched
        // on in advance and matters only once this flag is cleared.
        body.IsKinematic = true;
        body.UseGravity = true;
        body.AngularDrag = 0.5f;
        var torso = root.AddComponent<CapsuleCollider>();
        // The centre is at about 0.66, since 0.85 * 0.78 scales it with the figure.
        torso.Center = new Vector3(0f, 0.85f * u, 0f);
        torso.Radius = 0.16f;
        torso.Height = 0.75f;
        torso.Direction = 1;
        var headBone = bones[HumanBodyBones.Head]!.Object;
        // This collider is on the head bone, not the root, so it moves with the animated head,
        // while the capsule stays fixed to the root.
        var headCollider = headBone.AddComponent<SphereCollider>();
        headCollider.Center = new Vector3(0f, 0.13f, 0f);
        headCollider.Radius = 0.14f;
        var head = headBone.AddComponent<CharacterHead>();
        head.Animator = faceAnimator;
        head.colliderComponent = headCollider;
        // The layer constants are indices, so each is shifted into a bit and the bits are
        // combined; the mask holds just obstacles, destructibles and track.
        head.Layers = (1 << KelvanZorraHash.LAYER_OBSTACLE) | (1 << KelvanZorraHash.LAYER_DESTRUCTIBLE) | (1 << KelvanZorraHash.LAYER_TRACK);

        var splash = new SceneObject("LimbSplash") { Layer = layer };
        splash.Transform.SetParent(root.Transform, false);
        var splashSystem = RideEffectsContent.Splash(splash, new Color(0.85f, 0.95f, 1f, 0.9f));
        var limbSplash = root.AddComponent<LimbSplash>();
        limbSplash.limbSplashEffect = splashSystem;
        // The figure has a single rigid body, so the root's body stands in for the hips.
        limbSplash.hips = body;

        var character = root.AddComponent<Character>();
        // This Animator must be on the root because the pose clips' paths begin with "Rig/". The
        // face has its own Animator, so blinking runs independently of the riding pose.
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = PoseController.Value;
        var boneList = root.AddComponent<SkinnedMeshData>();
        // Bones are listed in enum value order, so a consumer that reads them by position depends
        // on that order.
        boneList.bones = Enum.GetValues<HumanBodyBones>().Select(b => bones[b]).ToArray();
        character.animator = animator;
        character.Limbs = new RigidBody?[] { body };
        character.IKAnchors = anchors;
        character.SkinRenderers = renderers.ToArray();
        // Set only now because the Character component is added after the head; the head needs it
        // as its link back to the rider.
        head.Character = character;

        // Must be added before the camera's Target is assigned below, which finds it with
        // GetComponent.
        root.AddComponent<Followable>().Smoothing = 0.1f;
        var cameraObject = new SceneObject("FollowingCamera");
        cameraObject.Transform.SetParent(root.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        // Each figure carries its own camera, so it starts disabled and does not render until
        // something enables it.
        camera.Enabled = false;
        var follow = cameraObject.AddComponent<FollowingCamera>();
        follow.cameraComponent = camera;
        follow.Target = root.GetComponent<Followable>();
        character.FollowingCamera = follow;

        var shield = new SceneObject("Shield");
        shield.Transform.SetParent(root.Transform, false);
        shield.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        shield.AddComponent<MeshFilter>().sharedMesh = ShieldMesh.Value;
        // The mesh is shared but the material is new for each figure built, so tinting one
        // template's shield leaves other characters' shields alone.
        shield.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Transparent) { name = "Shield", color = new Color(0.5f, 0.85f, 1f, 0.35f) };
        // The shield starts hidden; Character keeps a reference with which it can be shown.
        shield.SetActive(false);
        character.ShieldObject = shield;
        return root;
    }

    private static readonly Lazy<Mesh> ShieldMesh = new(() =>
        new ShapeMesh().Ellipsoid(Vector3.Zero, new Vector3(0.85f, 0.8f, 0.85f), new Color(0.5f, 0.85f, 1f, 0.35f), 10, 16).Data.ToMesh("Shield"));

    /// <summary>
    /// Builds skull, nose, mouth, hair and headwear as one mesh, in head-bone space with +Z towards
    /// the face.
    /// </summary>
    private static ShapeMesh Head(Look look, bool female)
    {
        var s = new ShapeMesh();
        s.Ellipsoid(new Vector3(0, 0.13f, 0), new Vector3(0.13f, 0.145f, 0.13f), look.Skin, 8, 12);
        s.Ellipsoid(new Vector3(0, 0.115f, 0.128f), new Vector3(0.022f, 0.026f, 0.025f), Color.Lerp(look.Skin, new Color(0.9f, 0.4f, 0.35f), 0.3f), 4, 6);
        s.Box(new Vector3(0, 0.07f, 0.118f), new Vector3(0.06f, 0.012f, 0.012f), new Color(0.6f, 0.2f, 0.2f));
        // The hair dome is slightly wider than the skull, 0.137 against 0.13, and sits higher and
        // further back, so it covers the crown but leaves the face free.
        s.Ellipsoid(new Vector3(0, 0.19f, -0.015f), new Vector3(0.137f, 0.1f, 0.137f), look.Hair, 6, 12);
        if (female)
        {
            s.Ellipsoid(new Vector3(0, 0.08f, -0.09f), new Vector3(0.12f, 0.17f, 0.07f), look.Hair, 6, 10);
            s.Ellipsoid(new Vector3(0, 0.0f, -0.12f), new Vector3(0.06f, 0.1f, 0.05f), look.Hair, 4, 8);
        }
        // An empty Hat and "tail" match no case and add nothing. A new hat name needs a case here,
        // or it too is ignored.
        switch (look.Hat)
        {
            case "cap": s.Cylinder(new Vector3(0, 0.2f, 0), 0.14f, 0.13f, 0.07f, look.Shirt, 12).Box(new Vector3(0, 0.22f, 0.14f), new Vector3(0.2f, 0.02f, 0.14f), look.Shirt); break;
            case "mask": s.Box(new Vector3(0, 0.145f, 0.11f), new Vector3(0.28f, 0.06f, 0.05f), look.Legs); break;
            case "tricorn":
                // Three sides make the cylinder a triangular prism that narrows upwards, which
                // gives the three-cornered outline.
                s.Cylinder(new Vector3(0, 0.22f, 0), 0.22f, 0.1f, 0.12f, new Color(0.1f, 0.1f, 0.1f), 3);
                s.Box(new Vector3(0.05f, 0.15f, 0.12f), new Vector3(0.05f, 0.05f, 0.02f), new Color(0.05f, 0.05f, 0.05f));
                break;
            case "captain": s.Cylinder(new Vector3(0, 0.21f, 0), 0.15f, 0.16f, 0.09f, new Color(0.95f, 0.95f, 0.95f), 12).Box(new Vector3(0, 0.22f, 0.13f), new Vector3(0.2f, 0.02f, 0.1f), new Color(0.1f, 0.1f, 0.2f)); break;
            // At radius 0.2 the opaque shell encloses the whole skull, so the box in front serves
            // as the visible visor.
            case "helmet": s.Ellipsoid(new Vector3(0, 0.13f, 0), new Vector3(0.2f, 0.2f, 0.2f), new Color(0.75f, 0.9f, 1f, 1f), 8, 12).Box(new Vector3(0, 0.13f, 0.16f), new Vector3(0.22f, 0.12f, 0.06f), new Color(0.2f, 0.35f, 0.6f)); break;
            case "santa":
                s.Cylinder(new Vector3(0, 0.2f, 0), 0.14f, 0.02f, 0.28f, new Color(0.85f, 0.1f, 0.1f), 10);
                // This is the beard, in the hair colour so that it matches the hair under the hat.
                s.Ellipsoid(new Vector3(0, 0.03f, 0.08f), new Vector3(0.12f, 0.1f, 0.08f), look.Hair, 6, 10);
                break;
            case "crown": s.Cylinder(new Vector3(0, 0.24f, 0), 0.1f, 0.12f, 0.08f, new Color(0.8f, 0.95f, 1f), 6); break;
        }
        return s;
    }

    // ---- animation -------------------------------------------------------------------------------

    private const string HipsPath = "Rig/Hips";
    /// <summary>
    /// Paths run from the Animator on the figure's root. They must match the "Rig" object made in
    /// BuildFigure and the bone names given by HumanBones.CreateSkeleton, or the curves have no
    /// bone to drive.
    /// </summary>
    private const string SpinePath = HipsPath + "/Spine";
    private const string ChestPath = SpinePath + "/Chest";
    private const string HeadPath = ChestPath + "/Neck/Head";

    /// <summary>
    /// Depth 0 is the upper leg, 1 the lower leg and 2 the foot. LegPath(true, 1) gives
    /// "Rig/Hips/LeftUpperLeg/LeftLowerLeg".
    /// </summary>
    private static string LegPath(bool left, int depth)
    {
        var side = left ? "Left" : "Right";
        var path = HipsPath + "/" + side + "UpperLeg";
        if (depth > 0) path += "/" + side + "LowerLeg";
        if (depth > 1) path += "/" + side + "Foot";
        return path;
    }

    /// <summary>
    /// Arms hang from the chest through a shoulder bone that the poses never rotate. ArmPath(false,
    /// 1) ends in "/RightShoulder/RightUpperArm/RightLowerArm".
    /// </summary>
    private static string ArmPath(bool left, int depth)
    {
        var side = left ? "Left" : "Right";
        var path = ChestPath + "/" + side + "Shoulder/" + side + "UpperArm";
        if (depth > 0) path += "/" + side + "LowerArm";
        if (depth > 1) path += "/" + side + "Hand";
        return path;
    }

    /// <summary>One riding stance: where the hips sit (in the character's space) and how the limbs bend.</summary>
    public readonly record struct Stance(bool Standing, float HipsForward, float HipsHeight, bool HandsForward);

    /// <summary>
    /// Two equal keys keep the value flat while still making the curve span the whole clip.
    /// </summary>
    private static AnimationCurve Constant(float value, float length) => new(new Keyframe(0f, value), new Keyframe(length, value));

    /// <summary>
    /// First and last keys are equal, so the loop has no jump. Wave(12, 4, 1.6) goes from 12 to 16
    /// at 0.8 seconds and back to 12.
    /// </summary>
    private static AnimationCurve Wave(float value, float swing, float length) =>
        new(new Keyframe(0f, value), new Keyframe(length * 0.5f, value + swing), new Keyframe(length, value));

    /// <summary>A looping riding pose: limbs held, the back and the head swaying gently.</summary>
    public static AnimationClip PoseClip(string name, Stance stance)
    {
        const float length = 1.6f;
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        // Writes all three axes even when they are zero, so a pose fully defines each joint it
        // touches. Only X can sway.
        void Euler(string path, float x, float y, float z, float swingX = 0f)
        {
            clip.SetCurve(path, ClipProperty.EulerX, swingX == 0f ? Constant(x, length) : Wave(x, swingX, length));
            clip.SetCurve(path, ClipProperty.EulerY, Constant(y, length));
            clip.SetCurve(path, ClipProperty.EulerZ, Constant(z, length));
        }
        // Position is in the rig's space, where Z is forward; the rig's quarter turn makes
        // HipsForward an offset along the character's +X.
        clip.SetCurve(HipsPath, ClipProperty.PositionX, Constant(0f, length));
        clip.SetCurve(HipsPath, ClipProperty.PositionY, Constant(stance.HipsHeight, length));
        clip.SetCurve(HipsPath, ClipProperty.PositionZ, Constant(stance.HipsForward, length));
        Euler(HipsPath, 0f, 0f, 0f);
        // Standing without bars twists the spine by 15 degrees and the head by 10 more, for a
        // sideways stance.
        Euler(SpinePath, stance.Standing ? 12f : -6f, stance.Standing && !stance.HandsForward ? 15f : 0f, 0f, 4f);
        // The chest sways against the spine, -3 against 4, so the upper body stays almost steady.
        Euler(ChestPath, stance.Standing ? 6f : 0f, 0f, 0f, -3f);
        // When standing, the head tips back 12 degrees to offset most of the 12 + 6 degree forward
        // lean of spine and chest.
        Euler(HeadPath, stance.Standing ? -12f : 4f, stance.Standing && !stance.HandsForward ? 10f : 0f, 0f, 5f);
        foreach (var left in new[] { true, false })
        {
            // Negating the Z angle mirrors a limb's outward spread; X bends are the same on both
            // sides unless side is added to them.
            float side = left ? -1f : 1f;
            if (stance.Standing)
            {
                // Staggers the legs: the left thigh bends to -30 degrees and the right to -14.
                Euler(LegPath(left, 0), -22f + side * 8f, 0f, side * 8f);
                // Knee and ankle add 38 - 16 = 22 degrees, which cancels the average thigh bend of
                // -22 and keeps the feet roughly level.
                Euler(LegPath(left, 1), 38f, 0f, 0f);
                Euler(LegPath(left, 2), -16f, 0f, 0f);
            }
            else
            {
                Euler(LegPath(left, 0), -82f, 0f, side * 6f);
                Euler(LegPath(left, 1), 72f, 0f, 0f);
                Euler(LegPath(left, 2), 5f, 0f, 0f);
            }
            // Tested before Standing, so a rider who stands and holds bars reaches forward and
            // does not spread the arms for balance.
            if (stance.HandsForward)
            {
                Euler(ArmPath(left, 0), -70f, 0f, side * 8f);
                Euler(ArmPath(left, 1), -25f, 0f, 0f);
            }
            else if (stance.Standing)
            {
                Euler(ArmPath(left, 0), -15f, 0f, side * 58f, 6f);
                Euler(ArmPath(left, 1), -30f, 0f, 0f);
            }
            else
            {
                Euler(ArmPath(left, 0), -35f, 0f, side * 22f, -5f);
                Euler(ArmPath(left, 1), -45f, 0f, 0f);
            }
            Euler(ArmPath(left, 2), 0f, 0f, 0f);
        }
        clip.Length = length;
        return clip;
    }

    /// <summary>The riders' animator: one state per riding pose, named after it, each on the rig's IK layer.</summary>
    private static readonly Lazy<AnimatorController> PoseController = new(() =>
    {
        // The controller has one state for each CharacterPose value, including poses that no ride
        // uses.
        var controller = new AnimatorController { name = "Rider" };
        // Turns on the IK pass for the base layer, which the hand and foot markers of BuildFigure
        // are meant for.
        controller.layers[0].iKPass = true;
        var byPose = new Dictionary<CharacterPose, AnimationClip>();
        foreach (var kind in RideTemplates.Kinds)
        {
            var seat = RideTemplates.SeatOf(kind);
            // Ride kinds can share a pose. The first kind in RideTemplates.Kinds sets the hips for
            // all of them, so the order of that list matters.
            if (byPose.ContainsKey(seat.Pose)) continue;
            // The ride's seat lies above the ride container, which sits 0.07 above the character container.
            var stance = new Stance(seat.Standing, seat.Position.X, seat.Position.Y + RideTemplates.RideAboveCharacter, seat.HandsOnBars);
            byPose[seat.Pose] = PoseClip(seat.Pose.ToString(), stance);
        }
        // Covers poses that no ride kind supplies, so each of them still gets a state with a
        // usable clip.
        var fallback = PoseClip("Seated", new Stance(false, 0f, 0.3f, false));
        var idle = PoseClip("Idle", new Stance(true, 0f, 0.75f, false));
        foreach (var pose in Enum.GetValues<CharacterPose>())
        {
            // TPose has no clip, so nothing drives the bones away from the skeleton's own rest
            // pose.
            var clip = pose switch
            {
                CharacterPose.TPose => null,
                CharacterPose.Idle => idle,
                _ => byPose.GetValueOrDefault(pose, fallback),
            };
            controller.AddState(CharacterPoses.GetCharacterPoseFromEnum(pose), clip);
        }
        // The default is found by name, so GetCharacterPoseFromEnum must return exactly "Idle" for
        // that pose.
        controller.layers[0].defaultState = nameof(CharacterPose.Idle);
        return controller;
    });

    /// <summary>The face: open eyes, and a quick blink on the "Blink" trigger.</summary>
    private static readonly Lazy<AnimatorController> FaceController = new(() =>
    {
        var controller = new AnimatorController { name = "Face" };
        controller.AddParameter("Blink", AnimatorControllerParameterType.Trigger);
        var open = new AnimationClip("Open") { wrapMode = WrapMode.Loop };
        // Holds the eyes at full height, so that the state after a blink restores them.
        open.SetCurve("Eyes", ClipProperty.ScaleY, Constant(1f, 1f));
        var blink = new AnimationClip("Blink");
        // The lids close to 8 percent of full height in 0.07 seconds and open again by 0.16. The
        // clip is not set to loop, so one trigger gives one blink.
        blink.SetCurve("Eyes", ClipProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.07f, 0.08f), new Keyframe(0.16f, 1f)));
        controller.AddState("Open", open);
        var blinkState = controller.AddState("Blink", blink);
        // An exit time of 1 waits for the whole blink clip before returning to Open, with no
        // condition needed.
        blinkState.transitions.Add(new AnimatorStateTransition { destinationState = "Open", hasExitTime = true, exitTime = 1f, duration = 0f });
        // Starting from any state, the blink needs only the trigger. The zero duration skips
        // blending, which would blur so short a clip.
        controller.layers[0].anyStateTransitions.Add(new AnimatorStateTransition
        {
            destinationState = "Blink",
            duration = 0f,
            conditions = { new AnimatorCondition { parameter = "Blink", mode = AnimatorConditionMode.If } },
        });
        return controller;
    });
}
