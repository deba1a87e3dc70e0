using Engine.Core;

namespace Content;

/// <summary>Registers every scene and template builder of the game with the engine's loaders.</summary>
public static class ContentCatalog
{
    private static bool registered;

    /// <summary>Registers the content once; the first scene registered is the one the program boots into.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Scenes.BootScene.Register();
        DataSheetObjects.SheetAssetContent.Register();
    }
}
