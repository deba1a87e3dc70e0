using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Race.Ghosts;

namespace Content.Racer;

/// <summary>
/// The ghost opponent's template "Player/Ghost" (containers where the racer has them, the see-through ghost
/// shader, the finish slide and the knock-away paths, the contact trigger) and each campaign level's built-in
/// recordings "Track Data/Recordings/Level_{world}_{id}": the runs of the race bot at three skill levels.
/// </summary>
public static class GhostContent
{
    public const string TemplatePath = "Player/Ghost";
    public const string ShaderName = "Kelvan Zorra/Ghost";
    public const string RecordingsResourceFolder = "IPSpecific/" + GhostPlayer.RecordingsFolder;

    /// <summary>The built-in runs of every level, slowest first; each file is "{level folder}/Ghost_{skill}".</summary>
    public static readonly string[] Skills = { "Slow", "Fair", "Fast" };

    /// <summary>
    /// Always a little see-through and pale blue; at the rider (fade 0.5) mostly see-through, so the ghosts
    /// never hide the racer; far off (fade 1) nearly solid.
    /// </summary>
    public static readonly Shader GhostShader = new(ShaderName, "_GhostFade", new Color(0.7f, 0.88f, 1f, 0.7f), -0.5f, 0.8f);

    public static void Register()
    {
        Resources.RegisterTemplate(TemplatePath, Build);
        foreach (var level in ContentIds.Levels)
        {
            var track = level.TrackName;
            Resources.RegisterAsset(RecordingsResourceFolder + track, () => LoadRecordings(track));
        }
    }

    public static string RecordingPath(string track, string skill) => RecordingsResourceFolder + track + "/Ghost_" + skill;

    private static GhostRecordingsSO LoadRecordings(string track)
    {
        var set = new GhostRecordingsSO { name = track };
        foreach (var skill in Skills) set.Recordings.Add(Resources.Load<TextAsset>(RecordingPath(track, skill)));
        return set;
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("Ghost");
        var characterContainer = Child(root, "CharacterContainer", new Vector3(0f, 0.25f, 0f));
        var rideContainer = Child(root, "RideContainer", new Vector3(0f, 0.32f, 0f));

        var triggerObject = Child(root, "GhostTrigger", new Vector3(0f, 0.4f, 0f));
        var triggerCollider = triggerObject.AddComponent<SphereCollider>();
        triggerCollider.Radius = 0.8f;
        triggerCollider.isTrigger = true;
        triggerCollider.Enabled = false;
        var trigger = triggerObject.AddComponent<GhostPlayerTrigger>();
        trigger.ghostCollider = triggerCollider;

        // Lets a watched ghost break what the racer would have broken.
        var destructible = root.AddComponent<SphereCollider>();
        destructible.Center = new Vector3(0f, 0.3f, 0f);
        destructible.Radius = 0.5f;
        destructible.isTrigger = true;
        destructible.Enabled = false;

        var ghost = root.AddComponent<GhostPlayer>();
        ghost.characterContainerTransform = characterContainer.Transform;
        ghost.rideContainer = rideContainer.Transform;
        ghost.ghostShader = GhostShader;
        ghost.destructibleCollider = destructible;
        ghost.ghostPlayerTrigger = trigger;
        trigger.ghostPlayer = ghost;
        // After its finish a ghost coasts on for four metres and stops.
        ghost.ghostBreakCurve = new AnimationCurve(new Keyframe(0f, 0f, 8f, 8f), new Keyframe(1f, 4f, 0f, 0f));
        ghost.ghostDeathCurves = new List<DeathCurves>
        {
            // Knocked up and off to the far side of the slide, falling away below it.
            Knock(6f, 3.5f, -9f, 5f),
            // Knocked up and off to the near side.
            Knock(5f, 3f, -8f, -5f),
            // Thrown back over the rider.
            Knock(-3f, 4.5f, -6f, 1.5f),
        };
        return root;
    }

    /// <summary>An arc over two seconds: along x and z at a steady pace, up to a height, then down past the start.</summary>
    private static DeathCurves Knock(float forward, float height, float fall, float side) => new()
    {
        posX = new AnimationCurve(new Keyframe(0f, 0f, forward * 1.5f, forward * 1.5f), new Keyframe(1f, forward, 0.5f * forward, 0.5f * forward)),
        posY = new AnimationCurve(new Keyframe(0f, 0f, height * 4f, height * 4f), new Keyframe(0.35f, height, 0f, 0f), new Keyframe(1f, fall, 2f * fall, 2f * fall)),
        posZ = new AnimationCurve(new Keyframe(0f, 0f, side * 1.5f, side * 1.5f), new Keyframe(1f, side, 0.5f * side, 0.5f * side)),
    };

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        return obj;
    }
}
