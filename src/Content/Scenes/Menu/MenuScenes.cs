/*
 * Registers a builder for every menu scene under the scene's name and holds helpers for scene
 * builders. Register hands SceneCatalog the builders as lambdas. BuildMainMenu creates the entry
 * scene, whose two loaders share one initializer and carry the names of the scenes to load. Root
 * makes an object labelled with its scene's name, and SunnySky fills in the sky, fog and ambient
 * settings on such a root.
 */
using System.Numerics;
using Content.Art;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Progression;
using Game.Screens.Menu;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Menu;

/// <summary>
/// The menu set: "MainMenu" loads "GUI" (the screens) and "CharacterRideInMenu" (the showroom rider), and,
/// once the tutorial is over, "Level_selection" (map controller, avatar, camera, star gate) with the four world
/// scenes "Level_selection_world1".."4".
/// </summary>
public static class MenuScenes
{
    public const string GuiScene = "GUI";

    /// <summary>
    /// The order matters: BuildMainMenu skips the first three entries and gives the rest, the map
    /// controller and its worlds, to the map loader.
    /// </summary>
    public static readonly string[] Names =
    {
        KZConstants.C_SCENE_MAINMENU, GuiScene, KZConstants.C_SCENE_CHARACTERRIDEINMENU, KZConstants.C_SCENE_LEVELSELECTION,
        KZConstants.C_SCENE_LEVELSELECTION_WORLD_1, KZConstants.C_SCENE_LEVELSELECTION_WORLD_2,
        KZConstants.C_SCENE_LEVELSELECTION_WORLD_3, KZConstants.C_SCENE_LEVELSELECTION_WORLD_4,
    };

    public static void Register()
    {
        SceneCatalog.Register(KZConstants.C_SCENE_MAINMENU, _ => BuildMainMenu());
        SceneCatalog.Register(GuiScene, _ => MenuGuiScene.Build());
        SceneCatalog.Register(KZConstants.C_SCENE_CHARACTERRIDEINMENU, _ => ShowroomScene.Build());
        SceneCatalog.Register(KZConstants.C_SCENE_LEVELSELECTION, _ => WorldMapScenes.BuildController());
        for (int world = 1; world <= ContentIds.WorldCount; world++)
        {
            // The lambda captures the variable, not its value. Without this copy each builder
            // would see the loop's final counter, WorldCount + 1.
            int w = world;
            // The name is put together here but comes from constants in Names, so both spellings
            // must agree. A fifth world would need an entry there as well.
            SceneCatalog.Register("Level_selection_world" + w, _ => WorldMapScenes.BuildWorld(w));
        }
    }

    public static SceneObject Root(string sceneName)
    {
        var root = new SceneObject(sceneName);
        root.AddComponent<SceneContainerObject>().startingSceneName = sceneName;
        return root;
    }

    /// <summary>A sunny gradient sky with its fog and ambient light, applied while the scene's root is active.</summary>
    public static void SunnySky(SceneObject root, string name, float fogStart, float fogEnd, Color ambient)
    {
        var top = new Color(0.22f, 0.56f, 0.95f, 1f);
        var horizon = new Color(0.74f, 0.91f, 1f, 1f);
        var sky = new Material(Shader.Unlit) { name = name };
        sky.SetColor("_TopColor", top);
        sky.SetColor("_HorizonColor", horizon);
        // Below the horizon the sky keeps the horizon colour, and the fog uses it too, so distant
        // geometry fades into the sky without a visible edge.
        sky.SetColor("_BottomColor", horizon);
        var settings = root.AddComponent<WorldRenderSettings>();
        settings.sky = sky;
        settings.fogColor = horizon;
        settings.fogStart = fogStart;
        settings.fogEnd = fogEnd;
        settings.ambient = ambient;
    }

    private static void BuildMainMenu()
    {
        var root = Root(KZConstants.C_SCENE_MAINMENU);
        var initializer = root.AddComponent<SceneInitializer>();
        initializer.SceneName = KZConstants.C_SCENE_MAINMENU;
        var always = root.AddComponent<LevelSelectionLoader>();
        always.sceneInitializer = initializer;
        always.loadDuringTutorial = true;
        var map = root.AddComponent<LevelSelectionLoader>();
        map.sceneInitializer = initializer;
        // The three sets of a loader get the same names, so the choice of set does not change
        // which scenes are listed.
        foreach (var set in new[] { always.scenesForOG, always.scenesForOstra, always.scenesForBZ })
            set.sceneNames.AddRange(new[] { GuiScene, KZConstants.C_SCENE_CHARACTERRIDEINMENU });
        foreach (var set in new[] { map.scenesForOG, map.scenesForOstra, map.scenesForBZ })
            set.sceneNames.AddRange(Names.Skip(3));
    }
}
