using Engine.Core;

namespace Content;

/// <summary>Registers every scene and template builder of the game with the engine's loaders.</summary>
public static class ContentCatalog
{
    /// <summary>
    /// Registers every builder of the content with the current world (and names the game's layers there);
    /// "Boot" is the first scene of the build.
    /// </summary>
    public static void Register()
    {
        Game.Core.GameLayers.Define();
        Scenes.BootScene.Register();
        Scenes.LaunchScene.Register();
        Audio.SoundLibrary.Register();
        Scenes.LoadingScreenScene.Register();
        Scenes.EffectsShowcaseScene.Register();
        Game.UIKit.QPSheen.SheenEffect.DefaultSheenMaterial = Art.SheenMaterial.Material;
        Scenes.PlaceholderScenes.Register();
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
        Art.FlagArt.Register();
        Scenes.PopupScene.Register();
        Scenes.MenuArtShowcaseScene.Register();
        Racer.RacerTemplate.Register();
        Scenes.RaceGuiScenes.Register();
        DataSheetObjects.SheetAssetContent.Register();
        Localization.LocalizationContent.Register();
        TrackData.EndlessTrackPools.Register();
        SceneCatalog.FirstScene = Scenes.BootScene.Name;
    }
}
