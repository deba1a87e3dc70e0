/*
 * Plays the way from the main menu over the world map to a race and back, and checks the map's own
 * behaviour: selecting nodes, the avatar's jump, the star gate and dragging. Tests start from a
 * MenuFixture, change level records or scores in the save, and then open the map with a click on
 * the play button. LevelModel holds the selected level that the map, the ride selection and the
 * race share, so the tests check it next to what is on screen.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;

namespace Game.Tests.Screens;

public class MenuFlowTests
{
    [Fact]
    public void APlayerWalksFromTheMainMenuOverTheMapAndTheRideSelectionToARaceAndBackToTheNextLevelsRideSelection()
    {
        using var m = new MenuFixture();
        Assert.Same(MenuFixture.MainMenu, MenuFixture.MainMenu!.NavigationController!.TopViewController);
        Assert.False(GameController.Instance!.IsShowingWorldMap);

        m.OpenMap();
        Assert.Same(MenuFixture.LevelSelection, MenuFixture.MainMenu.NavigationController.TopViewController);
        var map = MenuFixture.Map;
        // The 48 levels in order, then the level editor's node.
        Assert.Equal(49, map.Nodes.Count);
        // Identifiers count from 1 and list positions from 0, so the editor's node at index 48
        // carries identifier 49.
        Assert.Equal(Enumerable.Range(1, 49), map.Nodes.Select(n => n.Identifier));
        Assert.All(map.Nodes.Take(48), n => Assert.IsType<WorldLevelNode>(n));
        Assert.IsType<WorldArenaNode>(map.Nodes[48]);

        var first = map.GetWorldNode(1)!;
        m.Click(MenuFixture.NodeOnScreen(first));
        // The landed avatar opens the ride selection for the level; its start button starts the race.
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.True(m.Host.StepUntil(() => MenuFixture.MainMenu.NavigationController.TopViewController == selection && !MenuFixture.MainMenu.NavigationController.IsInTransition, 600),
            "the selection screen did not open");
        Assert.Equal(Game.Screens.Menu.Selection.LevelSelectionType.Normal, selection.SelectedLevelType);
        m.Host.StepSeconds(0.8f);
        m.Click(MenuFixture.ScreenCentre(selection.selectionStartController!.greenStartButton!));
        // The active scene can change before loading is over, so the wait also asks that no scene
        // loader is left.
        Assert.True(m.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST && LoadSceneLoader.ActiveLoadSceneLoader == null, 3000),
            "the race did not start; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
        Assert.Equal(1, LevelModel.SelectedLevel.value.levelID);
        Assert.Equal(GameMode.Normal, GameController.Instance!.GameMode);

        // The race is won: level 2 opens, and the way back lands on its ride selection over the map; back shows the map with level 2 selected.
        LevelModel.GetRecord(2).Unlock();
        // No race is ridden: unlocking level 2 supplies the part of a win that the way back
        // depends on.
        GameController.NavigateToMainMenuFromGame();
        // The menu is torn down and rebuilt on the way, so each link may be null for a while and
        // the condition must simply stay false until then.
        Assert.True(m.Host.StepUntil(() => GameTestHost.MenuIsUp && WorldController.Instance?.IsInitialised == true
            && MenuFixture.MainMenu?.NavigationController?.TopViewController == MainMenuViewControllerReferencer.SelectionViewController
            && MenuFixture.MainMenu?.NavigationController?.IsInTransition == false, 3000),
            "the menu did not come back on the ride selection; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
        // Both tokens must be used up by the return, or the next visit to the menu would be
        // redirected again.
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToToken);
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToTokenTwo);
        Assert.Equal(2, LevelModel.SelectedLevel.value.levelID);
        m.Host.StepSeconds(1f);
        MainMenuViewControllerReferencer.SelectionViewController!.Back();
        Assert.True(m.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == MenuFixture.LevelSelection
            && GameController.Instance!.IsShowingWorldMap, 600), "back did not show the map");
        m.Host.StepSeconds(2f);
        var second = MenuFixture.Map.GetWorldNode(2)!;
        Assert.False(second.Locked);
        Assert.Same(second, MenuFixture.Map.SelectedNode);
        Assert.Equal(second.Transform.Position, WorldAvatar.Instance!.Transform.Position);
    }

    [Fact]
    public void ATappedNodeMovesTheAvatarWithAJumpAndTheCameraFlowsOverIt()
    {
        using var m = new MenuFixture(save => { });
        // Opens the levels past the target as well, while level 9 stays locked for the refusal at
        // the end.
        for (int id = 1; id <= 5; id++) LevelModel.GetRecord(id).Unlock();
        m.OpenMap();
        var map = MenuFixture.Map;
        var target = map.GetWorldNode(4)!;
        var avatar = WorldAvatar.Instance!;
        var camera = WorldCamera.Instance!;
        var start = avatar.Transform.Position;

        map.Select(target, false);
        Assert.True(avatar.animating);
        // Starts at the lowest value so that the first sample replaces it.
        float highest = float.MinValue;
        Assert.True(m.Host.StepUntil(() =>
        {
            // Measures from the higher of the two nodes, so a climb along the map does not pass
            // for a jump. From height 1 to height 3, an avatar at 5 counts as 2. The sample is
            // taken inside the wait's condition, since the peak is gone once the wait ends.
            highest = MathF.Max(highest, avatar.Transform.Position.Y - MathF.Max(start.Y, target.Transform.Position.Y));
            return !avatar.animating;
        }, 600));
        Assert.Equal(target.Transform.Position, avatar.Transform.Position);
        // The arc is seen only at the steps, which can miss its very top, so 80 percent of the
        // jump height is enough.
        Assert.True(highest > avatar.JumpHeight * 0.8f, "the avatar did not jump: top " + highest);
        m.Host.StepSeconds(WorldCamera.FLOW_DURATION + 0.1f);
        // The expected position is clamped as well, because a node near the map's edge cannot be
        // centred.
        Assert.Equal(camera.Clamp(camera.PositionFor(target.Transform.Position)), camera.Transform.Position);
        Assert.Same(target, map.SelectedNode);
        Assert.Equal(4, LevelModel.SelectedLevel.value.levelID);
        Assert.Equal(4, LevelModel.VisibleLevel.value.levelID);

        // A locked node refuses the selection and says why.
        var locked = map.GetWorldNode(9)!;
        m.Click(MenuFixture.NodeOnScreen(locked));
        Assert.Same(target, map.SelectedNode);
        Assert.Equal(PopupUtil.POPUP_PLAY_LEVEL, PopupController.Instance!.ActiveIdentifier);
    }

    /// <summary>
    /// The rows surround the limit of 20: 19 keeps the gate shut and 20 opens it, whether or not it
    /// had opened before. With 36 stars but no unlock the level is plainly locked, not star-locked.
    /// In the last row the gate is shut despite having been opened earlier, because the stars in
    /// the save decide.
    /// </summary>
    public static TheoryData<int, bool, bool, NodeState> Gates => new()
    {
        // stars earned, gate opened before, level unlocked -> look of level 13 (requires 20 stars)
        { 19, false, true, NodeState.Starlocked },
        { 20, false, true, NodeState.Unlocked },
        { 20, true, true, NodeState.Unlocked },
        { 36, false, false, NodeState.Locked },
        { 0, true, true, NodeState.Starlocked },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void TheStarGateOpensByTheStarsInTheSave(int stars, bool opened, bool unlocked, NodeState expected)
    {
        using var m = new MenuFixture();
        var save = GameController.PlayerData;
        // Spreads the stars over the levels before the gate, at most 3 each: 20 becomes six levels
        // with 3 and a seventh with 2, and 36 fills all twelve. With 0 the loop does not run.
        for (int id = 1; id <= 12 && stars > 0; id++)
        {
            int gained = Math.Min(3, stars);
            save.LevelScores.GetById(id).starsGained = gained;
            stars -= gained;
        }
        var record = LevelModel.GetRecord(13);
        record.starsUnlocked = opened;
        if (unlocked) record.Unlock();
        // The scores and the record must be final here, as the nodes take their look from them.
        MenuFixture.Map.RefreshNodes();
        m.OpenMap();
        m.Host.StepSeconds(2.5f);

        var node = MenuFixture.Map.GetWorldNode(13)!;
        Assert.Equal(expected, node.GeometryObject!.GetNodeState());
        // Inactive objects are included because the gate may be hidden.
        var gate = SceneObject.FindFirstOfType<WorldStarGate>(includeInactive: true)!;
        bool open = LevelModel.StarGateUnlocked(13);
        // Only the star-locked look means a closed gate; a level that is merely locked has its
        // gate open.
        Assert.Equal(expected != NodeState.Starlocked, open);
        if (!open)
        {
            Assert.True(gate.Object.ActiveSelf);
            Assert.Equal(node.Transform.Position, gate.Transform.Position);
            Assert.Equal("20", gate.starsRequiredText!.Value);
        }
        else Assert.NotEqual(node.Transform.Position, gate.Transform.Position);
    }

    [Fact]
    public void DraggingTheMapScrollsTheCameraWithinItsBoundsAndTheSlideComesToRest()
    {
        using var m = new MenuFixture();
        m.OpenMap();
        var camera = WorldCamera.Instance!;
        var before = camera.Transform.Position;

        // Dragging the map down brings the later worlds (further up the map) into view.
        m.Host.Input.MoveMouse(new Vector2(640, 300));
        m.Host.Step();
        m.Host.Input.MouseDown();
        m.Host.Step();
        // Moves the pointer 12 units down per step, 120 in all from 300 to 180, so the map
        // receives a steady drag and not a single jump.
        for (int i = 1; i <= 10; i++)
        {
            m.Host.Input.MoveMouse(new Vector2(640, 300 - i * 12));
            m.Host.Step();
        }
        m.Host.Input.MouseUp();
        m.Host.Step();
        Assert.True(camera.Transform.Position.Z > before.Z + 1f, $"the camera did not scroll: {before} -> {camera.Transform.Position}");
        // The press and release ended a drag, so they must not count as a tap that selects a node.
        Assert.Same(MenuFixture.Map.GetWorldNode(1), MenuFixture.Map.SelectedNode);

        // Gives the slide after the release time to run out. Two equal readings half a second
        // apart then show that the camera rests, and a clamp that changes nothing shows that it
        // rests within bounds.
        m.Host.StepSeconds(1f);
        var rest = camera.Transform.Position;
        m.Host.StepSeconds(0.5f);
        Assert.Equal(rest, camera.Transform.Position);
        Assert.Equal(camera.Clamp(rest), rest);
    }
}
