using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>The way from a level-creator tab into the selection screen, whose start button plays the user level or opens the editor.</summary>
public static class LevelCreatorSelection
{
    public static void Open(QPNavigationController? nav, LevelSelectionType levelType, SelectionType selection, bool animated)
    {
        var screen = MainMenuViewControllerReferencer.SelectionViewController;
        if (nav == null || screen == null) return;
        screen.SetSelection(levelType, selection, false);
        nav.PushViewController(screen, animated);
    }
}
