using System.Numerics;
using Content.Racer;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Singletons;
using Game.Race.Cameras;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Core.Scenes;
using Game.Race.Tracks;
using Game.Race.Tracks.WorldContent;

namespace Content.Scenes;

/// <summary>
/// What every race scene holds for its track: the track manager with each world's slide style, the world's
/// background loader and lights, the race camera (far plane 600, so the far scenery fades into the fog), and the
/// race controller with its ride and ghosts (in the level editor the one that test-rides the edited track).
/// </summary>
public static class RaceSceneContent
{
    public static readonly string[] RaceScenes =
    {
        KZConstants.C_SCENE_GAMETEST, KZConstants.C_SCENE_GAMEENDLESS, KZConstants.C_SCENE_GAMEUSERCREATED, KZConstants.C_SCENE_EDITOR,
    };

    /// <summary>
    /// Makes the templates a race scene's managers take, a stage each, and with them half of the worlds' slide
    /// styles each (the run keeps them all for later loads): the scene's own stage then only puts them together.
    /// The stages stay two, so that a race load takes as many frames as it did.
    /// </summary>
    public static System.Collections.IEnumerable PrepareTemplates(string sceneName)
    {
        if (sceneName == KZConstants.C_SCENE_EDITOR) yield break;
        int half = (ContentIds.WorldCount + 1) / 2;
        Resources.Load<SceneObject>(GhostContent.TemplatePath);
        for (int world = 1; world <= half; world++) WorldStyles.SegmentSet(world);
        yield return null;
        Resources.Load<SceneObject>(RacerTemplate.Path);
        for (int world = half + 1; world <= ContentIds.WorldCount; world++) WorldStyles.SegmentSet(world);
        yield return null;
    }

    public static void AddTo(SceneObject root, string sceneName)
    {
        var managerObject = Child(root, "TrackManager");
        var manager = managerObject.AddComponent<TrackManager>();
        for (int world = 1; world <= ContentIds.WorldCount; world++) manager.segmentSets.Add(WorldStyles.SegmentSet(world));
        manager.isLevelEditor = sceneName == KZConstants.C_SCENE_EDITOR;
        managerObject.AddComponent<SlideSupports>().trackManager = manager;

        var worldContent = Child(root, "WorldContent");
        var loader = worldContent.AddComponent<IngameBackgroundLoader>();
        loader.sceneInitializer = root.GetComponent<SceneInitializer>();
        loader.startingSceneName = sceneName;
        loader.LoadSceneMode = LoadSceneMode.Additive;
        var contentSwitch = worldContent.AddComponent<ContentSwitch>();
        for (int world = 1; world <= ContentIds.WorldCount; world++)
        {
            var style = WorldStyles.For(world);
            var sun = Child(worldContent, "Sun World " + world);
            sun.Transform.Rotation = MathX.Euler(48f + world * 4f, -30f + world * 12f, 0f);
            var light = sun.AddComponent<Light>();
            light.color = Color.Lerp(style.SkyHorizon, Color.White, 0.6f);
            light.intensity = world == 4 ? 0.9f : 1.05f;
            sun.SetActive(false);
            contentSwitch.ContentGroups.Add(new ContentSwitch.Group { Contents = new SceneObject?[] { sun } });
        }
        contentSwitch.OnValidated();

        var cameraObject = Child(root, "RaceCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 8f, -20f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 600f;
        // The world's background camera draws the sky and the far layer first; this one keeps them.
        camera.clearFlags = CameraClearFlags.Depth;
        camera.cullingMask = Layers.AllLayers & ~(1 << GameLayers.Background);

        var mainCamera = cameraObject.AddComponent<MainCamera>();
        mainCamera.Camera = camera;
        mainCamera.failTimeWarp = RacerTemplate.FailTimeWarp();
        mainCamera.deathTimeWarp = RacerTemplate.DeathTimeWarp();

        Child(root, "UpdatableManager").AddComponent<UpdatableManager>();
        Services.VideoPanelContent.AddAfterLevelPanel();
        bool editor = sceneName == KZConstants.C_SCENE_EDITOR;
        Child(root, "GhostMultiplayerController").AddComponent<GhostMultiplayerController>().ghostTemplate = Resources.Load<SceneObject>(GhostContent.TemplatePath);
        var controller = Child(root, LevelManager.LevelManagerIdentifier);
        var scoreManager = controller.AddComponent<ScoreManager>();
        var levelManager = controller.AddComponent<LevelManager>();
        levelManager.scoreManager = scoreManager;
        levelManager.sceneInitializer = root.GetComponent<SceneInitializer>();
        levelManager.IsLevelEditor = editor;
        levelManager.PlayerTemplate = Resources.Load<SceneObject>(RacerTemplate.Path);
        // A level of the editor ends at its finish piece, never at a distance.
        if (!editor) AddDistanceFinish(root);
        levelManager.CurrentLevelType = sceneName switch
        {
            KZConstants.C_SCENE_GAMEENDLESS => GameMode.DailyChallenge,
            KZConstants.C_SCENE_GAMEUSERCREATED or KZConstants.C_SCENE_EDITOR => GameMode.UserCreated,
            _ => GameMode.Normal,
        };
        // The user-level scene races the shared level the sharing screens stored; the others replace the list.
        levelManager.TrackNames = sceneName == KZConstants.C_SCENE_GAMEUSERCREATED ? new[] { "ucl_downloaded" } : new[] { TrackManager.TEMPLATE_TRACK };
        levelManager.TrackFileLocation = sceneName == KZConstants.C_SCENE_GAMEUSERCREATED ? TrackFileLocation.LocalFolder : TrackFileLocation.InternalFolder;
    }

    // The marker of a finish by distance: a chequered band across the view that rides up and down with the
    // camera. It stays active until the race controller has started it, which switches it on or off per race.
    private static void AddDistanceFinish(SceneObject root)
    {
        var line = Child(root, "DynamicFinishLine");
        line.AddComponent<DynamicFinishLine>().snapDistance = 2f;
        var chequer = new Material(Shader.Unlit)
        {
            name = "Distance Finish",
            color = Color.White,
            mainTexture = WorldStyles.MakeTexture("Distance Chequer", 4, 32, (u, v) => ((int)(u * 4) + (int)(v * 32)) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White),
        };
        var band = Child(line, "Band");
        band.Transform.LocalPosition = new Vector3(0f, -12f, 0f);
        band.AddComponent<MeshFilter>().sharedMesh = DecorMeshes.Panel(1f, 24f);
        band.AddComponent<MeshRenderer>().SharedMaterial = chequer;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
