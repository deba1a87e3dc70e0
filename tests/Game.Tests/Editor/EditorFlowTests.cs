using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Editor;
using Game.Race.Tracks;

namespace Game.Tests.Editor;

public class EditorFlowTests
{
    private static Vector2 At(SceneObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);

    private static SceneObject Named(string name) =>
        SceneObject.FindAllOfType<RectTransform>().FirstOrDefault(r => r.Object.Name == name && r.Object.ActiveInHierarchy)?.Object!;

    /// <summary>From the map's button into the editor, a piece dragged in, play test in the editor scene, Escape back to editing the same draft.</summary>
    [Fact]
    public void APlayerBuildsPlayTestsAndComesBackToEditThroughTheScreens()
    {
        // A player past the tutorial: the main menu (not the first start's character choice) comes up.
        using var f = new EditorFixture(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "Player"));
            File.WriteAllText(Path.Combine(dir, "Player", "PlayerData.txt"), "{\"didPlayTutorial\":true}");
        });
        Assert.True(f.Host.StepUntil(() => Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController is { NavigationController.IsInTransition: false, Object.ActiveInHierarchy: true }, 1500),
            "the main menu never showed");
        f.Host.StepSeconds(1f);
        // The play button opens the map, whose bottom bar holds the editor's button.
        f.Click(At(Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController!.Transform.Find("ButtonPlay")!.Object));
        Assert.True(f.Host.StepUntil(() => Game.Screens.Menu.MainMenuViewControllerReferencer.LevelSelectViewController is { IsInTransition: false, Object.ActiveInHierarchy: true } map
            && map.NavigationController is { IsInTransition: false }, 900), "the map did not open");
        f.Host.StepSeconds(0.5f);
        // The editor is locked: the button shows its promotion, whose try button opens a new level.
        f.Click(At(Named("ButtonLevelEditor")));
        var promo = Game.Screens.Menu.MainMenuViewControllerReferencer.LevelEditorPromoViewController!;
        Assert.True(f.Host.StepUntil(() => promo.NavigationController is { IsInTransition: false } nav && nav.TopViewController == promo, 600),
            "the editor's promotion did not show");
        f.Host.StepSeconds(0.3f);
        f.Click(At(promo.Transform.Find("Card/Details/ButtonPlay")!.Object));
        f.WaitForEditor();
        Assert.Equal(TrackManager.TEMPLATE_TRACK, f.Manager.tracks[0].levelName);

        f.Click(At(Named("GotItButton")));
        Assert.False(f.Screen.TutorialObjects[0].ActiveSelf);
        var handler = f.Screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        var cell = handler.cells.First(c => c.cachedPiece!.id == "Straight_Long");
        f.Drag(At(cell.Object), new Vector2(800f, 520f));
        Assert.Equal(7, f.Manager.GetTotalBlocksUsed());
        // The pieces stand in the editor's own scene, not in a menu scene that was active when the track was built.
        Assert.Equal(7, Piece.Blocks.Count);

        // Play test rides the draft in the editor scene; Escape stops the ride and brings the editor back on it.
        var editorScene = SceneManager.GetActiveScene();
        f.Click(At(Named("PlayTestButton")));
        Assert.True(f.Host.StepUntil(() => Game.Race.Controller.LevelManager.Instance is { IsLevelEditorTesting: true, GameState: Game.Race.Controller.GameState.Playing }, 1200),
            "the play test did not start");
        Assert.Same(editorScene, SceneManager.GetActiveScene());
        Assert.Equal("local_0", f.Manager.tracks[0].levelName);
        f.Host.StepSeconds(0.5f);
        f.Input.Tap(Key.Escape);
        f.WaitForEditingAgain();
        Assert.Same(editorScene, SceneManager.GetActiveScene());
        Assert.Equal("local_0", f.Manager.tracks[0].levelName);
        Assert.Equal(7, f.Manager.GetTotalBlocksUsed());
        Assert.Equal(3, f.Manager.GetBuildingBlockUsedAmount("Straight_Long"));
    }
}

public class EditorFrameTests
{
    [Fact]
    public void TheCounterAndPaletteReadTheCountsWithoutAllocating()
    {
        using var f = new EditorFixture();
        f.Open();
        var manager = f.Manager;
        manager.GetTotalBlocksUsed();
        manager.GetBuildingBlockUsedAmount("Finish");
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 100; i++) sum += manager.GetTotalBlocksUsed() + manager.GetBuildingBlockUsedAmount("Finish");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(700, sum);
    }
}

public class EditorButtonTests
{
    [Fact]
    public void ClearLeavesOnlyThePersistentStart()
    {
        using var f = new EditorFixture();
        f.Open();
        Piece.Selected = Piece.Blocks.First(p => p.Data.IsFinish);
        f.Screen.OnClearLevelButtonClick();
        f.Host.Step(2);
        Assert.Equal(1, f.Manager.GetTotalBlocksUsed());
        Assert.True(Piece.Blocks.Single().Data.IsStart);
        Assert.Null(Piece.Selected);
        Assert.Equal(0f, f.Screen.Manipulator!.canvasGroup!.Alpha);
        Assert.Equal("1 / 100", f.Screen.textAmountLeftValue!.Value);
    }

    /// <summary>The editor screen sits on the scene's screen stack, names itself, and Escape runs its back action.</summary>
    [Fact]
    public void EscapeOnTheEditorScreenGoesBackToTheCreateTab()
    {
        using var f = new EditorFixture();
        GameController.debugMessagesActive = true;
        f.OpenForEditing();
        var nav = f.Editor.navigationController!;
        Assert.True(f.Host.StepUntil(() => nav.TopViewController == f.Screen && f.Screen.NavigationController == nav && !nav.IsInTransition, 300),
            "the editor screen is not the top of the scene's stack");
        Assert.Single(nav.NavigationStack, s => s == f.Screen);
        Assert.Contains(f.Host.Log, e => e.Message == "Setting screen to : Level Editor");
        Assert.Equal(Game.Core.Identifiers.NavigateToType.None, GameController.PlayerData.navigateToToken);

        f.Input.Tap(Key.Escape);
        f.Host.Step(2);
        Assert.True(f.Screen.isLoadingMainMenu);
        Assert.Equal(Game.Core.Identifiers.NavigateToType.LevelCreator_Create, GameController.PlayerData.navigateToToken);
        Assert.True(f.Host.StepUntil(() => GameTestHost.MenuIsUp && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 1800), "no menu");
    }

    /// <summary>The world button pushes the chooser in its editor mode; Escape pops it back to the editor screen without a test run.</summary>
    [Fact]
    public void TheWorldButtonPushesTheChooserAndBackReturnsToTheEditor()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        var nav = f.Editor.navigationController!;
        var chooser = f.Screen.selectWorldViewController!;
        var button = SceneObject.FindAllOfType<RectTransform>().First(r => r.Object.Name == "WorldSelectButton").Object;
        f.Click(new Vector2(button.Transform.Position.X, button.Transform.Position.Y));
        Assert.True(f.Host.StepUntil(() => nav.TopViewController == chooser && !nav.IsInTransition, 300), "the world chooser did not open");
        Assert.Equal(Game.Editor.LevelCreator.SelectWorldType.Level_Editor, chooser.selectWorldType);
        Assert.True(chooser.backButton!.ActiveSelf);
        Assert.True(chooser.worldDisplays.Count > 0);
        f.Input.Tap(Key.Escape);
        Assert.True(f.Host.StepUntil(() => nav.TopViewController == f.Screen && !nav.IsInTransition, 300), "back did not return to the editor");
        Assert.False(f.Screen.isShowingWorldSelect);
        Assert.False(f.Screen.isLoadingMainMenu);
        Assert.Equal(KZConstants.C_SCENE_EDITOR, SceneManager.GetActiveScene()?.Name);
    }

    /// <summary>A piece dragged in from the palette stands on pillars at once, and losing it takes them away.</summary>
    [Fact]
    public void PlacedPiecesGetTheirSupportsAtOnce()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        int Pillars() => SceneObject.FindAllOfType<Engine.Rendering.MeshFilter>()
            .Where(m => m.Object.Name == "Supports" && m.Object.ActiveInHierarchy).Sum(m => m.sharedMesh?.VertexCount ?? 0);
        int before = Pillars();
        var handler = f.Screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        var cell = handler.cells.First(c => c.cachedPiece!.id == "Straight_Long");
        f.Drag(new Vector2(cell.Object.Transform.Position.X, cell.Object.Transform.Position.Y), new Vector2(800f, 300f));
        var placed = Piece.Selected ?? f.Manager.tracks[0].buildingBlocks[^1];
        Assert.True(placed.Transform.Position.Y > 2f, "the piece landed at " + placed.Transform.Position);
        f.Host.Step(3);
        int with = Pillars();
        Assert.True(with > before, $"no pillars under the new piece ({before} -> {with})");

        Piece.Selected = placed;
        f.Screen.OnDeletePieceButtonClick();
        f.Host.Step(3);
        Assert.Equal(before, Pillars());
    }

    [Fact]
    public void BackOpensTheMenusCreateTabOnceAndDropsUnsavedPieces()
    {
        using var f = new EditorFixture();
        f.Open();
        f.Screen.OnBackButtonClick();
        f.Screen.Back();
        Assert.Equal(Game.Core.Identifiers.NavigateToType.LevelCreator_Create, GameController.PlayerData.navigateToToken);
        Assert.True(f.Host.StepUntil(() => GameTestHost.MenuIsUp && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 1800), "no menu");
        Assert.False(Directory.Exists(f.Game.Folder["Tracks"]) && Directory.GetFiles(f.Game.Folder["Tracks"]).Length > 0);
    }
}

public class EditorFirstStartTests
{
    /// <summary>
    /// A first start leaves the character choice (and its "tap a racer" hint) for the editor: the hint goes with the
    /// menu, so it neither covers the editor nor keeps Escape from ending a test ride.
    /// </summary>
    [Fact]
    public void TheFirstStartHintGoesWithTheMenuAndEscapeStillEndsATestRide()
    {
        using var f = new EditorFixture(pastTutorial: false);
        Assert.True(f.Host.StepUntil(() => Game.Progression.Tutorials.Tutorial.IsShowing("step_1"), 1200), "the first start's hint did not show");
        f.Open();
        Assert.False(Game.Progression.Tutorials.Tutorial.IsShowingAnyStep);
        f.Screen.OnTutorialOverlayClick();
        f.Host.Step();
        f.PlayTest();
        f.Input.Tap(Key.Escape);
        f.WaitForEditingAgain();
    }
}
