/*
 * Builds the track blocks a ride can collect, break or set off, and registers them as templates.
 * NewPiece, Child and Show assemble the objects, Burst adds particle effects that wait to be
 * started, and each builder then wires the gameplay components to the colliders, meshes and
 * effects they act on. Every piece adds one component to its Piece's ResettableComponents, which
 * is how it takes part in a reset. MakeDiamond differs in that it equips a piece built elsewhere,
 * and BuildSplash makes a loose projectile that the geyser loads through Resources, so Register
 * has to run before a geyser is built.
 */
using System.Numerics;
using Content.Racer;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core.Resources;
using Game.Editor;
using Game.Race.Controller;
using Game.Race.LevelObjects;
using Game.Race.Tracks;

namespace Content.Tracks;

/// <summary>
/// The level objects placed as blocks of a track (templates under "Track Data/Pieces/"): coins, coin stacks and
/// the diamond, the breakable obstacles of the destructables sheet, and the gadgets (water cannon, geyser).
/// </summary>
public static class LevelObjectTemplates
{
    /// <summary>
    /// Name is the template and object name and UIName the editor label. Identifier picks the
    /// meshes and the debris colour and is passed on to Destructible, so it has to match what
    /// ObstacleMeshes and the sheet use.
    /// </summary>
    public sealed record Obstacle(string Name, string Identifier, string UIName);

    /// <summary>One obstacle per row of the destructables sheet.</summary>
    public static readonly Obstacle[] Obstacles =
    {
        new("Obstacle_Barrel", "DEST_Barrel", "Barrel"),
        new("Obstacle_Crate", "DEST_Crate", "Wooden crate"),
        new("Obstacle_Buoy", "DEST_Buoy", "Buoy"),
        new("Obstacle_Cone", "DEST_Cone", "Traffic cone"),
        new("Obstacle_Sandcastle", "DEST_Sandcastle", "Sand castle"),
        new("Obstacle_Beachball", "DEST_Beachball", "Beach ball"),
        new("Obstacle_Umbrella", "DEST_Umbrella", "Parasol"),
        new("Obstacle_IceBlock", "DEST_IceBlock", "Ice block"),
    };

    public const string Coin = "Coin";
    /// <summary>
    /// Applies to both the size and the offset of an obstacle's parts. The trigger box in
    /// BuildObstacle has its own fixed size and does not follow this value.
    /// </summary>
    private const float ObstacleScale = 1.5f;
    public const string CoinStack = "CoinStack";
    public const string WaterCannon = "WaterCannon";
    public const string Geyser = "Geyser";
    /// <summary>
    /// Only the tail of the path: Register and BuildGeyser both put the IP_SPECIFIC directory in
    /// front. The two must build the same string, or the geyser's load will not find the template.
    /// </summary>
    public const string SplashTemplate = "Track Data/Effects/GeyserSplash";

    /// <summary>The rising notes of the coin sound, in cents: a major scale over an octave and a half.</summary>
    public static readonly int[] CoinScale = { 0, 200, 400, 500, 700, 900, 1100, 1200, 1400, 1600 };

    private static readonly Material VertexColour = new(Shader.Lit) { name = "Level Object", color = Color.White };
    /// <summary>
    /// Normal and doubled materials are shared by all coins, and each Coin component gets
    /// references to both so it can switch its renderer between them.
    /// </summary>
    private static readonly Material CoinGold = new(Shader.Lit) { name = "Coin", color = new Color(1f, 0.8f, 0.15f) };
    private static readonly Material CoinDoubled = new(Shader.Lit) { name = "Coin Doubled", color = new Color(0.85f, 0.35f, 1f) };
    private static readonly Material Spark = new(Shader.Particle)
    {
        name = "Spark",
        color = Color.White,
        mainTexture = WorldStyles.MakeTexture("Spark", 16, 16, (u, v) =>
        {
            // Distance from the centre, scaled so the middle of each edge is 1. The corners come
            // to about 1.41 and are clamped to 1, because the next line would otherwise raise a
            // negative number to the power 1.5 and get NaN.
            float d = MathF.Min(1f, 2f * MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)));
            // Fades from opaque in the centre to clear at the rim; halfway out, d = 0.5 gives 0.5
            // to the power 1.5, an alpha of about 0.35.
            return new Color(1f, 1f, 1f, MathF.Pow(1f - d, 1.5f));
        }),
    };

    /// <summary>The soft round spark every burst of the level objects draws with.</summary>
    internal static Material SparkMaterial => Spark;

    /// <summary>
    /// Pieces registered here, with the obstacles taken from their table so a new row shows up by
    /// itself. The geyser splash is left out because it is thrown and not placed. The sequence is
    /// evaluated afresh on each enumeration.
    /// </summary>
    public static IEnumerable<string> Names =>
        new[] { Coin, CoinStack, WaterCannon, Geyser }.Concat(Obstacles.Select(o => o.Name));

    /// <summary>
    /// Coins and stacks share one builder and differ by identifier and disc count. The splash goes
    /// under the IP_SPECIFIC directory instead of the piece folder, as it carries no Piece.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(PieceTemplates.Folder + Coin, () => BuildCoin(Coin, "pickup_coin", 1));
        Resources.RegisterTemplate(PieceTemplates.Folder + CoinStack, () => BuildCoin(CoinStack, "pickup_coinstack", 3));
        foreach (var o in Obstacles)
        {
            // Each delegate holds its own row, so a template built later still gets the obstacle
            // it was registered for.
            var obstacle = o;
            Resources.RegisterTemplate(PieceTemplates.Folder + o.Name, () => BuildObstacle(obstacle));
        }
        Resources.RegisterTemplate(PieceTemplates.Folder + WaterCannon, BuildWaterCannon);
        Resources.RegisterTemplate(PieceTemplates.Folder + Geyser, BuildGeyser);
        Resources.RegisterTemplate(ResourceType.IP_SPECIFIC.GetDirectoryPath() + SplashTemplate, BuildSplash);
    }

    /// <summary>
    /// Hands back the Piece and, through root, the object it sits on, since builders need both. The
    /// fixture type starts as Pickup; obstacles and gadgets set it to None afterwards.
    /// </summary>
    private static Piece NewPiece(string name, string uiName, out SceneObject root)
    {
        root = new SceneObject(name);
        var piece = root.AddComponent<Piece>();
        piece.UIName = uiName;
        piece.fixtureType = FixtureType.Pickup;
        piece.AvailableInEditor = true;
        return piece;
    }

    /// <summary>
    /// The layer is copied once, at creation. A root that needs another layer must have it set
    /// before its children are made, as BuildObstacle does.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// Returns the renderer because the coin needs it later to swap materials; other callers ignore
    /// it.
    /// </summary>
    private static MeshRenderer Show(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A short burst of particles, started by the game (not on creation).</summary>
    public static ParticleSystem Burst(SceneObject parent, string name, Color colour, int count, float speed, float size, float gravity = 0.5f)
    {
        var obj = Child(parent, name, Vector3.Zero);
        // Tips the emitter's Z axis to point straight up, so the burst opens upward.
        obj.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var p = obj.AddComponent<ParticleSystem>();
        p.SharedMaterial = Spark;
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.1f;
        // Ten times the count over a duration of 0.1 s gives just the count: 16 becomes 160 a
        // second for a tenth of a second. Changing the duration without this factor changes the
        // size of the burst.
        p.rateOverTime = count * 10f;
        p.maxParticles = count;
        p.startLifetime = 0.6f;
        p.startSpeed = speed;
        p.startSize = size;
        p.startColor = colour;
        p.shapeAngle = 70f;
        p.gravityModifier = gravity;
        p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        return p;
    }

    // ---- pickups ---------------------------------------------------------------------------------

    private static SceneObject BuildCoin(string name, string identifier, int discs)
    {
        // As a value, Coin is this class's string constant; as a type argument further down it is
        // the component type.
        var piece = NewPiece(name, discs == 1 ? "Coin" : "Coin stack", out var root);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.Radius = discs == 1 ? 0.7f : 0.85f;
        var visual = Child(root, "CoinMesh", Vector3.Zero);
        var disc = ObstacleMeshes.Coin(discs);
        var renderer = Show(visual, disc, CoinGold);
        var spin = visual.AddComponent<SpitRoast_02>();
        spin.RPS = 0.6f;
        spin.Axis = Vector3.UnitY;
        spin.Space = SpitRoast_02.RotationSpace.Self;

        var pickup = root.AddComponent<Pickup>();
        pickup.pickupIdentifier = identifier;
        pickup.colliderComponent = trigger;
        // Lists just the mesh child, so the bursts, which are separate children of the root, do
        // not go away with it.
        pickup.meshParentObjects = new SceneObject?[] { visual };
        pickup.pickupAudioIdentifier = "sfx_pickup_coin";
        // In cents like CoinScale, so a stack sounds five semitones below a single coin.
        pickup.pitchOffset = discs == 1 ? 0 : -500;
        // ToList makes a separate list for each pickup, so changing one leaves the shared scale as
        // it is.
        pickup.scale = CoinScale.ToList();
        pickup.timeout = 0.45f;
        pickup.PickupEffect = Burst(root, "Sparkle", new Color(1f, 0.9f, 0.3f), 10, 3f, 0.18f);

        var coin = root.AddComponent<Coin>();
        coin.meshRenderer = renderer;
        coin.coinNormal = CoinGold;
        coin.coinDoubled = CoinDoubled;
        coin.pickupScript = pickup;
        // The second burst belongs to Coin, the first to Pickup, so the normal and the doubled
        // sparkle can be played independently.
        coin.pickupEffectDoubled = Burst(root, "SparkleDoubled", new Color(0.9f, 0.45f, 1f), 18, 4f, 0.22f);
        piece.ResettableComponents.Add(pickup);
        return root;
    }

    /// <summary>Makes the diamond piece collectable: a spinning gem with its own sound and sparkle.</summary>
    public static void MakeDiamond(SceneObject root, SceneObject gem)
    {
        var piece = root.GetComponent<Piece>()!;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.Radius = 0.8f;
        var spin = gem.AddComponent<SpitRoast_02>();
        spin.RPS = 0.4f;
        spin.Axis = Vector3.UnitY;
        var pickup = root.AddComponent<Pickup>();
        pickup.pickupIdentifier = Pickup.PICKUP_DIAMOND;
        pickup.colliderComponent = trigger;
        pickup.meshParentObjects = new SceneObject?[] { gem };
        pickup.pickupAudioIdentifier = "sfx_pickup_diamond";
        pickup.PickupEffect = Burst(root, "Sparkle", new Color(0.5f, 1f, 1f), 24, 4.5f, 0.25f);
        piece.ResettableComponents.Add(pickup);
    }

    // ---- obstacles -------------------------------------------------------------------------------

    private static SceneObject BuildObstacle(Obstacle o)
    {
        var piece = NewPiece(o.Name, o.UIName, out var root);
        piece.fixtureType = FixtureType.None;
        // Set before the parts are made, because Child copies the layer from its parent at that
        // moment.
        root.Layer = Layers.NameToLayer("Destructible");
        var parts = ObstacleMeshes.Parts(o.Identifier);
        var box = root.AddComponent<BoxCollider>();
        // A trigger reports the ride's contact without blocking it. The box spans Y from -0.1 to
        // 2.1, so it also covers the ground line.
        box.isTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(2f, 2.2f, 2.6f);
        var destructible = root.AddComponent<Destructible>();
        destructible.Identifier = o.Identifier;
        destructible.ownCollider = box;
        destructible.Impulse = 0.35f;
        destructible.FalloffExponent = 1.2f;
        destructible.InheritVelocity = 0.2f;
        destructible.Jump = 3.5f;
        destructible.RandomJump = 1f;
        destructible.Spin = 0.6f;
        destructible.RandomImpulse = 1.5f;
        destructible.RandomSpin = 4f;
        destructible.CleanupDelay = 3f;
        destructible.destructibleAudioIdentifier = "sfx_destructible_break";
        int i = 0;
        foreach (var (mesh, position) in parts)
        {
            // Half as big again as life, so they stand out of the slide's trough.
            var part = Child(root, "Part" + i++, position * ObstacleScale);
            part.Transform.LocalScale = new Vector3(ObstacleScale);
            Show(part, mesh, VertexColour);
            var motion = part.AddComponent<SimpleMotion>();
            // Switched off so the parts stay in place while the obstacle is whole; the
            // Destructible gets them as its children.
            motion.Enabled = false;
            destructible.children.Add(motion);
        }
        destructible.particleEffects.Add(Burst(root, "Debris", ObstacleMeshes.DebrisColour(o.Identifier), 16, 5f, 0.3f, 1f));
        piece.ResettableComponents.Add(destructible);
        return root;
    }

    // ---- gadgets ---------------------------------------------------------------------------------

    // A water cannon beside the slide: passing its trigger fires a jet that pushes the ride along the slide.
    private static SceneObject BuildWaterCannon()
    {
        var piece = NewPiece(WaterCannon, "Water cannon", out var root);
        piece.fixtureType = FixtureType.None;
        // Behind the slide, aimed forward across it.
        var body = Child(root, "Cannon", new Vector3(0.2f, 1.3f, 2.6f));
        body.Transform.LocalRotation = MathX.Euler(0f, 45f, 0f);
        Show(body, ObstacleMeshes.Cannon(), VertexColour);

        // A child of the root and not of the cannon, so its X axis runs along the slide and the
        // push does not follow the barrel's 45 degrees. The 7 long box centred at 3.5 covers X
        // from 0 to 7.
        var area = Child(root, "ForceArea", new Vector3(3.5f, 0.8f, 0f));
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.isTrigger = true;
        areaBox.Size = new Vector3(7f, 2.4f, 3f);
        var force = area.AddComponent<TriggerableForceArea>();
        force.ForceVector = TriggerableForceArea.ForceVectorType.LocalXAxis;
        force.Force = new Vector3(6f, 0.6f, 0f);
        force.Impulse = new Vector3(1.2f, 0.3f, 0f);
        force.Duration = 1.2f;
        force.Cooldown = 0.5f;
        var jet = Child(body, "Jet", new Vector3(0.5f, 0f, 0f));
        // Turns the emitter's Z axis onto the cannon's X axis, so the spray leaves along the
        // barrel.
        jet.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        var spray = jet.AddComponent<ParticleSystem>();
        spray.SharedMaterial = Spark;
        spray.playOnAwake = false;
        spray.rateOverTime = 60f;
        spray.maxParticles = 90;
        spray.startLifetime = 0.7f;
        spray.startSpeed = 9f;
        spray.startSize = 0.35f;
        spray.shapeAngle = 8f;
        spray.gravityModifier = 0.6f;
        spray.startColor = new Color(0.75f, 0.92f, 1f, 0.9f);
        spray.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        force.ParticleSystem = spray;
        var audio = area.AddComponent<TriggerableAudio>();
        audio.Audio = "sfx_gadget_watercannon";
        // Duration and cooldown repeat the force area's 1.2 and 0.5. They are separate settings,
        // so change both places to keep sound and push together.
        audio.Duration = 1.2f;
        audio.Cooldown = 0.5f;

        // Covers X from 0.2 to 0.8 with the same height and width as the force area. It lies
        // inside that area's near end, so a ride that sets it off is already where the push acts.
        var triggerObject = Child(root, "Trigger", new Vector3(0.5f, 0.8f, 0f));
        var triggerBox = triggerObject.AddComponent<BoxCollider>();
        triggerBox.isTrigger = true;
        triggerBox.Size = new Vector3(0.6f, 2.4f, 3f);
        var trigger = triggerObject.AddComponent<Trigger>();
        trigger.Targets.Add(force);
        trigger.Targets.Add(audio);
        // The piece resets through this wrapper on the root, which points at the trigger on the
        // child object.
        var reset = root.AddComponent<ResettableTrigger>();
        reset.trigger = trigger;
        piece.ResettableComponents.Add(reset);
        return root;
    }

    // A geyser beside the slide that spouts on its own every few seconds and throws a splash into the air.
    private static SceneObject BuildGeyser()
    {
        var piece = NewPiece(Geyser, "Geyser", out var root);
        piece.fixtureType = FixtureType.None;
        var rock = Child(root, "Rock", Vector3.Zero);
        rock.Transform.LocalScale = new Vector3(0.9f, 0.5f, 0.9f);
        Show(rock, DecorMeshes.Rock(), VertexColour);
        var spout = Child(root, "Spout", new Vector3(0f, 0.6f, 0f));
        spout.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var jet = spout.AddComponent<ParticleSystem>();
        jet.SharedMaterial = Spark;
        jet.playOnAwake = false;
        jet.rateOverTime = 50f;
        jet.maxParticles = 80;
        jet.startLifetime = 1.1f;
        jet.startSpeed = 8f;
        jet.startSize = 0.45f;
        jet.shapeAngle = 6f;
        jet.gravityModifier = 0.8f;
        jet.startColor = new Color(0.8f, 0.95f, 1f, 0.9f);
        jet.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);

        // Spray, splash and sound each run on their own timer. Here just the equal interval of 3.5
        // s keeps them together, so a new rhythm has to be set on all three; spray and sound also
        // share the 1.4 s duration.
        var particles = root.AddComponent<TriggerableParticleSystem>();
        particles.ParticleSystem = jet;
        particles.Interval = 3.5f;
        particles.Duration = 1.4f;
        var thrower = Child(root, "Thrower", new Vector3(0f, 0.6f, 0f));
        // Rolls the thrower about Z so its X axis points 70 degrees above the horizontal, nearly
        // upright and leaning along the slide.
        thrower.Transform.LocalRotation = MathX.Euler(0f, 0f, 70f);
        var splash = thrower.AddComponent<TriggerableSplashSpawner>();
        // Loaded while the geyser is being built, with the same path expression Register uses for
        // BuildSplash.
        splash.Splash = Resources.Load<SceneObject>(ResourceType.IP_SPECIFIC.GetDirectoryPath() + SplashTemplate);
        splash.Force = 7f;
        splash.Interval = 3.5f;
        splash.Duration = 0.1f;
        var audio = root.AddComponent<TriggerableAudio>();
        audio.Audio = "sfx_gadget_geyser";
        audio.Interval = 3.5f;
        audio.Duration = 1.4f;
        var reset = root.AddComponent<ResettableTriggerable>();
        reset.trigger = particles;
        piece.ResettableComponents.Add(reset);
        return root;
    }

    // The water ball a geyser throws: it flies without touching anything and is gone when its drops are.
    private static SceneObject BuildSplash()
    {
        var root = new SceneObject("GeyserSplash");
        Show(root, DecorMeshes.Octahedron(0.25f), new Material(Shader.Lit) { name = "Splash", color = new Color(0.7f, 0.9f, 1f) });
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.2f;
        body.UseGravity = true;
        // The body still falls under gravity but takes no part in collisions, so the ball passes
        // through the slide and the ride despite its collider.
        body.DetectCollisions = false;
        root.AddComponent<SphereCollider>().Radius = 0.25f;
        var drops = root.AddComponent<ParticleSystem>();
        drops.SharedMaterial = Spark;
        drops.loop = false;
        // At 20 a second for 1.6 s this sheds about 32 drops, the last of them fading 0.5 s later,
        // roughly 2.1 s after the start.
        drops.duration = 1.6f;
        drops.rateOverTime = 20f;
        drops.startLifetime = 0.5f;
        drops.startSpeed = 0.5f;
        drops.startSize = 0.2f;
        drops.startColor = new Color(0.8f, 0.95f, 1f, 0.8f);

        // The burst of spray as it leaves the geyser; the splash clears itself away once its drops are gone.
        var spray = Child(root, "SurfaceSplash", Vector3.Zero);
        var surface = spray.AddComponent<ParticleSystem>();
        surface.SharedMaterial = Spark;
        // Waits to be started, and SplashBehaviour receives it below as its SurfaceSplash.
        surface.playOnAwake = false;
        surface.loop = false;
        surface.maxParticles = 60;
        surface.startColor = new Color(0.85f, 0.96f, 1f, 0.9f);
        surface.gravityModifier = 0.9f;
        // World space leaves the spray where it was released; in local space the drops would be
        // carried along with the flying ball.
        surface.simulationSpace = ParticleSystemSimulationSpace.World;
        surface.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        var splash = root.AddComponent<Game.Race.Racer.SplashBehaviour>();
        splash.SurfaceSplash = surface;
        splash.Magnitude = 4f;
        splash.Deep = false;
        return root;
    }
}
