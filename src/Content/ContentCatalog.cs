using Engine.Core;
using Game.Core.Composition;
using Game.Progression.Tutorials;

namespace Content;

/// <summary>Registers every scene and template builder of the game with the engine's loaders.</summary>
public static class ContentCatalog
{
    /// <summary>Sets up the current world with default settings (a player at the screen, no backend).</summary>
    public static void Register() => Register(World.Current, new GameSettings());

    /// <summary>Sets up the current world with the run's settings.</summary>
    public static void Register(GameSettings settings) => Register(World.Current, settings);

    // Which engine callbacks each component type overrides is found by reflection at its first use: a worker finds
    // them for the engine's, the game's and the content's types while the program starts, once per process.
    private static readonly Lazy<Task> CallbackLookup = new(() =>
    {
        using (ExecutionContext.SuppressFlow())
            return Task.Run(static () =>
            {
                try
                {
                    foreach (var assembly in new[] { typeof(Component).Assembly, typeof(GameRoot).Assembly, typeof(ContentCatalog).Assembly })
                        Component.PrepareCallbacks(assembly);
                }
                catch (Exception e)
                {
                    // Only time is lost: each type's callbacks are found at its first use instead.
                    Engine.Platform.Log.Warning("ContentCatalog::Register the component callbacks were not all found ahead: " + e.Message);
                }
            });
    });

    /// <summary>
    /// Sets up a world, whichever world is current: the game's services (<see cref="GameRoot.Install"/>), every
    /// builder of the content and the services the content provides, then checks that nothing the game needs is
    /// missing. "Boot" is the first scene of the build.
    /// </summary>
    public static void Register(World world, GameSettings settings) => world.RunAsCurrent(() => RegisterInto(world, settings));

    // The builders register through the engine's facades, into the current world: here the one set up.
    private static void RegisterInto(World world, GameSettings settings)
    {
        _ = CallbackLookup.Value;
        GameRoot.Install(world, settings);
        Game.Core.GameLayers.Define();
        Scenes.BootScene.Register();
        Scenes.LaunchScene.Register(settings);
        Audio.SoundLibrary.Register();
        Audio.SoundLibrary.Start(world);
        Scenes.LoadingScreenScene.Register();
        Scenes.EffectsShowcaseScene.Register();
        GameRoot.Register(world, new Game.UIKit.QPSheen.SheenMaterialDefaults(Art.SheenMaterial.Material));
        Scenes.SceneSetContent.Register();
        Scenes.Tutorial.TutorialScene.Register();
        Scenes.LevelEditorScene.Register();
        Scenes.PhotoModeScreen.Register();
        Scenes.Menu.MenuScenes.Register();
        Scenes.Menu.LevelCreatorScreens.Register();
        Scenes.Services.PromoScreensContent.Register();
        Scenes.Menu.SelectionScreenContent.Register();
        Scenes.Legacy.RewardTesterScene.Register();
        Scenes.BackgroundScenes.Register();
        Tracks.PieceTemplates.Register();
        Art.SharedArtContent.Register();
        Scenes.Store.PackContentTemplates.Register();
        Art.ArtWarmUp.Start(world);
        GameRoot.Register(world, Art.ArtWarmUp.RaceWork());
        Art.FlagArt.Register();
        Scenes.PopupScene.Register();
        Scenes.MenuArtShowcaseScene.Register();
        Racer.RacerTemplate.Register();
        Scenes.RaceGuiScenes.Register();
        DataSheetObjects.SheetAssetContent.Register();
        Localization.LocalizationContent.Register();
        TrackData.EndlessTrackPools.Register();
        GameRoot.Register(world, Scenes.Rewards.RewardArt.KindArt());
        Engine.Rendering.Shader.Define(world, Racer.GhostContent.GhostShader);
        SceneCatalog.FirstScene = Scenes.BootScene.Name;
        GameRoot.Verify(world);
    }
}
