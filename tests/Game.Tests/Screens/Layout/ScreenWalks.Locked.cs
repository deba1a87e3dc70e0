using Game.Core;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Menu.WorldMap;

namespace Game.Tests.Screens.Layout;

public static partial class ScreenWalks
{
    /// <summary>Captures the world map as it is now, with its labels checked against one another and the screen over them.</summary>
    private static void MapCapture(ScreenStage s, string screen)
    {
        s.Capture(screen);
        s.Findings.AddRange(MapLabelCheck.Run(screen));
    }

    /// <summary>Taps a map node that a lock holds and captures the popup it opens, then closes it.</summary>
    private static void LockedNode(ScreenStage s, WorldNode node, string popup, string screen)
    {
        var camera = WorldCamera.Instance!;
        camera.SnapToLocation(camera.PositionFor(node.Transform.Position));
        s.Seconds(0.5f);
        s.Findings.AddRange(MapLabelCheck.Run(screen + " (map)"));
        WorldController.Instance!.OnNodeClicked(node);
        var popups = PopupController.Instance!;
        Assert.True(s.StepUntil(() => popups.ActiveIdentifier == popup, 300), "no popup " + popup + " on " + screen);
        s.Seconds(0.8f);
        s.Capture(screen);
        popups.CloseActivePopup(false, PopupActionType.Close);
        Assert.True(s.StepUntil(() => popups.ActiveIdentifier == null, 300), "the popup on " + screen + " did not close");
        s.Seconds(0.5f);
    }

    /// <summary>
    /// From the menu (a new player's progress): a locked level, a star gate, a level of a locked world and the
    /// locked editor on the map; a locked ride, a ride sold only in a pack, a locked character and a pack in the selection.
    /// </summary>
    public static void Locked(ScreenStage s)
    {
        Top(s, Menu);
        s.Press(Menu, "ButtonPlay");
        var map = MainMenuViewControllerReferencer.LevelSelectViewController!;
        Top(s, map);
        Assert.True(s.StepUntil(() => GameController.Instance!.IsShowingWorldMap, 600), "the map did not open");
        s.Seconds(0.6f);
        var world = WorldController.Instance!;
        var level = world.GetWorldNode(6)!;
        Assert.True(level.Locked, "level 6 is open");
        LockedNode(s, level, PopupUtil.POPUP_PLAY_LEVEL, "map locked level");
        var gate = world.GetWorldNode(13)!;
        Assert.True(gate.StarLocked, "level 13's star gate is open");
        LockedNode(s, gate, PopupUtil.POPUP_LEVEL_STARLOCKED, "map star gate");
        LockedNode(s, world.GetWorldNode(26)!, PopupUtil.POPUP_PLAY_LEVEL, "map locked world");

        world.OnNodeClicked(world.GetWorldArenaNode()!);
        var promo = MainMenuViewControllerReferencer.LevelEditorPromoViewController!;
        Top(s, promo);
        s.Capture("editor promotion");
        promo.Back();
        Top(s, map);
        Back(s);
        Top(s, Menu);

        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false), "the selection screen was not pushed");
        Assert.True(s.StepUntil(() => selection.NavigationController?.TopViewController == selection && !selection.NavigationController.IsInTransition
            && selection.currentVisualData != null, 600), "the selection screen did not come up");
        s.Seconds(0.8f);
        var sheet = GameController.DataSheet!;
        var save = GameController.PlayerData;
        foreach (var (ride, screen) in new[] { ("RI_Surfboard_Skin02", "selection locked ride"), ("RI_Tube_Skin03", "selection pack ride") })
        {
            Assert.False(save.RideUnlocks.OwnsRide(ride));
            selection.tableView!.OnCellClicked(sheet.Rides.GetRideByIdentifier(ride)!);
            s.Seconds(1.2f);
            s.Capture(screen);
        }

        selection.OnTabButtonClick((int)SelectionType.Character - 1);
        Assert.True(s.StepUntil(() => selection.SelectionType == SelectionType.Character && selection.currentVisualData != null, 300), "the character tab did not open");
        s.Seconds(0.8f);
        var character = sheet.Characters.characters.First(c => c.available && c.iap.Length == 0 && c.diamondCost > 0 && !save.CharacterUnlocks.IsOwned(c.identifier));
        selection.tableView!.OnCellClicked(character);
        s.Seconds(1.2f);
        s.Capture("selection locked character");

        selection.OnTabButtonClick((int)SelectionType.IAPPack - 1);
        Assert.True(s.StepUntil(() => selection.SelectionType == SelectionType.IAPPack && selection.currentVisualData != null, 300), "the pack tab did not open");
        s.Seconds(0.8f);
        selection.tableView!.OnCellClicked(1);
        s.Seconds(1.2f);
        s.Capture("selection locked pack");

        // A press on the crew pack's card (a pack without a 3D preview) offers it in the pack popup with its buy button.
        var crew = selection.tableView.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>()
            .First(c => c.cachedData is Game.Data.Selectables.DataSelectablePack { cellPackIndex: 3 });
        Assert.True(crew.button!.IsActiveAndEnabled && crew.button.IsInteractable(), "the crew pack's card cannot be pressed");
        crew.button.onClick.Invoke();
        var popup = selection.iapPackView!;
        Assert.True(s.StepUntil(() => popup.IsShowing, 60), "the pack popup did not open");
        Assert.False(popup.ShowsPreviewButton);
        s.Seconds(0.8f);
        s.Capture("selection pack popup");
        selection.Back();
        Assert.True(s.StepUntil(() => !popup.IsShowing, 60), "the pack popup did not close");
        s.Seconds(0.8f);
    }
}
