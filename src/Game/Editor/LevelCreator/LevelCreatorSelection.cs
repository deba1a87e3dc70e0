using Game.Core;
using Game.Screens.Menu.Selection;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>The way from a level-creator tab into a user-level race or the editor.</summary>
public static class LevelCreatorSelection
{
    /// <summary>
    /// Starts what the selection's start button starts for <paramref name="levelType"/>: a user level in
    /// "GameUserCreated", or the editor on the current draft.
    /// </summary>
    public static void Open(QPNavigationController? nav, LevelSelectionType levelType, SelectionType selection, bool animated)
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        switch (levelType)
        {
            case LevelSelectionType.UserCreated:
                controller.InitializeUserCreatedGameMode();
                controller.LoadUserCreatedScene(true, true);
                break;
            case LevelSelectionType.LevelEditorEdit:
                controller.InitializeUserCreatedGameMode();
                controller.LoadGameEditorScene(true, true, LevelEditorOpenReason.Edit);
                break;
            case LevelSelectionType.LevelEditorCreate:
                controller.InitializeUserCreatedGameMode();
                controller.LoadGameEditorScene(true, true, LevelEditorOpenReason.Create);
                break;
        }
    }
}
