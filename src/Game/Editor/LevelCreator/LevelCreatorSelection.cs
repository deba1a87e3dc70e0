using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>The way from a level-creator tab into a user-level race or the editor: the ride selection first.</summary>
public static class LevelCreatorSelection
{
    /// <summary>
    /// Pushes the menu's selection screen on the tab, set to start <paramref name="levelType"/> (a user level in
    /// "GameUserCreated", the editor on the current draft, or the world choice of a new draft), without a splash request.
    /// </summary>
    public static void Open(QPNavigationController? nav, LevelSelectionType levelType, SelectionType selection, bool animated)
    {
        var screen = MainMenuViewControllerReferencer.SelectionViewController;
        if (nav == null || screen == null) return;
        screen.SetSelection(levelType, selection, false);
        nav.PushViewController(screen, animated);
    }
}
