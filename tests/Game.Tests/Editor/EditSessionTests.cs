/*
 * Drives the level editor end to end: dragging pieces out of the palette, turning, snapping and
 * deleting them, zooming, panning, saving, reloading and play testing. Every test builds its own
 * EditorFixture, which boots the game, and opens the editor through it. Input takes two routes:
 * scripted mouse and keys followed by stepped frames, for which the tutorial overlay is dismissed
 * first, and handler methods called directly with hand-made pointer data. Pieces and the selection
 * are read from the static Piece.Blocks and Piece.Selected, so a layout to be compared across a
 * reload must be copied beforehand. A new level starts with 6 pieces, the base for the expected
 * counts.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Editor;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Game.UIKit.QPGUI.Popups;

namespace Game.Tests.Editor;

public class EditSessionTests
{
    private static Vector2 CellAt(EditorFixture f, string id)
    {
        // A cell's transform position already serves as a screen point, so X and Y go to the mouse
        // unconverted. First throws when no cell holds the id.
        var handler = f.Screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        var p = handler.cells.First(c => c.cachedPiece!.id == id).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Relies on a created piece being appended to Blocks, so call it before anything else is
    /// spawned.
    /// </summary>
    private static Piece Newest(EditorFixture f) => Piece.Blocks[^1];

    /// <summary>
    /// Compare snapshots field by field: record equality compares the Neighbours arrays by
    /// reference, so two identical layouts would count as different.
    /// </summary>
    private sealed record Snapshot(string Source, Vector3 Position, float Angle, string[] Neighbours);

    private static List<Snapshot> Layout(EditorFixture f)
    {
        var ids = Piece.Blocks.ToDictionary(p => p.Data.ID, p => p.Data.Source + "@" + MathF.Round(p.Data.Position.X, 1));
        return Piece.Blocks
            .Select(p => new Snapshot(p.Data.Source, p.Data.Position, MathX.ToEuler(p.Data.Rotation).Z,
                p.Data.Neighbors.Select(n => n != null && ids.TryGetValue(n, out var s) ? s : "").ToArray()))
            .OrderBy(s => s.Position.X).ThenBy(s => s.Source).ToList();
    }

    [Fact]
    public void AScriptedSessionSavesATrackThatReloadsTheSame()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        var finish = (TrackPiece)Piece.Blocks.First(p => p.Data.IsFinish);

        // Drag a long straight out of the palette into free space above the slide: it is created where the drag began and follows the pointer.
        var free = f.ScreenPoint(finish.PivotPosition) + new Vector2(0f, 200f);
        f.Drag(CellAt(f, "Straight_Long"), free);
        var straight = (TrackPiece)Newest(f);
        Assert.Equal("Straight_Long", straight.Data.Source);
        Assert.Same(straight, Piece.Selected);
        // The 6 pieces of the new level plus the one just dragged in.
        Assert.Equal(7, f.Manager.GetTotalBlocksUsed());
        Assert.True(Vector2.Distance(free, f.ScreenPoint(straight.PivotPosition)) < 3f, "the new piece is under the pointer");
        Assert.All(straight.Neighbors, n => Assert.Null(n));

        // Turn it one step with the keyboard.
        f.Input.Tap(Engine.Input.Key.Q);
        f.Host.Step();
        Assert.Equal(15f, MathX.ToEuler(straight.Data.Rotation).Z, 2);
        f.Input.Tap(Engine.Input.Key.E);
        f.Host.Step();
        // An angle a hair below zero may come back as 359.999; taking off 360 gives -0.001, which
        // rounds to the expected 0.
        Assert.Equal(0f, MathX.ToEuler(straight.Data.Rotation).Z is var z && z > 180f ? z - 360f : z, 2);

        // Move it by its handle so that its start lies next to the finish's end: it snaps on and the two are linked.
        var want = finish.GetWorldNode(1) + new Vector3(0.4f, 0.3f, 0f) - straight.GetWorldNode(0);
        f.Host.Step(2);
        var handle = f.ScreenPoint(straight.PivotPosition);
        // The offset of 0.4 and 0.3 in the target leaves the two nodes 0.5 apart where the pointer
        // lets go, so the gap of under 0.001 checked below comes from snapping, not from an exact
        // drag.
        f.Drag(handle, f.ScreenPoint(straight.PivotPosition + want));
        Assert.Same(finish, straight.Neighbors[0]);
        Assert.Same(straight, finish.Neighbors[1]);
        Assert.True(Vector3.Distance(finish.GetWorldNode(1), straight.GetWorldNode(0)) < 1e-3f);
        // Layout reads Data, so the snapped position must have reached the data as well as the
        // transform.
        Assert.Equal(straight.Transform.LocalPosition, straight.Data.Position);

        // A second piece, deleted again with the Delete key.
        f.Drag(CellAt(f, "Straight_Short"), free + new Vector2(0f, -60f));
        Assert.Equal(8, f.Manager.GetTotalBlocksUsed());
        // Delete acts on the selection, which the drag has just moved to the new piece.
        f.Input.Tap(Engine.Input.Key.Delete);
        f.Host.Step(2);
        Assert.Equal(7, f.Manager.GetTotalBlocksUsed());
        Assert.Equal("7 / 100", f.Screen.textAmountLeftValue!.Value);
        Assert.False(f.Screen.DeleteButton!.ActiveSelf);

        // Save: a new level becomes the first local draft and the kit's popup says so.
        f.Screen.OnSaveLevelButtonClick();
        f.Host.Step(30);
        Assert.True(File.Exists(f.Game.Folder["Tracks/local_0.json"]));
        Assert.True(QPPopup.IsShowingPopup());
        Assert.Equal("LEVEL SAVED", QPPopup.instance!.popupHandler!.ShowingMessageData!.title);
        // Taken before Open, which replaces the pieces that Blocks lists.
        var saved = Layout(f);

        // Reload the draft: the same pieces, places, turns and links.
        f.Open("local_0");
        Assert.Equal("local_0", f.Manager.tracks[0].levelName);
        var reloaded = Layout(f);
        Assert.Equal(saved.Count, reloaded.Count);
        // Both lists have the same sort order and, by the check above, the same length, so equal
        // indexes stand for the same piece.
        for (int i = 0; i < saved.Count; i++)
        {
            Assert.Equal(saved[i].Source, reloaded[i].Source);
            Assert.True(Vector3.Distance(saved[i].Position, reloaded[i].Position) < 1e-3f, $"{saved[i].Source} moved");
            Assert.Equal(saved[i].Angle, reloaded[i].Angle, 2);
            Assert.Equal(saved[i].Neighbours, reloaded[i].Neighbours);
        }
        Assert.Empty(f.Host.Errors.Select(e => e.Message));
    }

    [Fact]
    public void APieceDraggedPastTheBuildingAreaStopsAtItsEdge()
    {
        using var f = new EditorFixture();
        f.Open();
        var piece = Piece.Blocks.First(p => p.Data.Source == "Straight_Long");
        Piece.Selected = piece;
        var handle = f.Screen.Manipulator!.MoveHandle!;
        // The pointer travels 60,000 pixels right and down, far beyond the area, so the piece must
        // be held at the right edge (X 900) and the bottom edge (Y 0). The handle is called
        // directly, so the open tutorial overlay does not matter.
        var data = new Engine.UI.PointerEventData(null) { PressPosition = new Vector2(640, 360), Position = new Vector2(640 + 60_000, 360 - 60_000) };
        handle.OnBeginDrag(data);
        handle.OnDrag(data);
        handle.OnEndDrag(data);
        Assert.Equal(900f, piece.PivotPosition.X, 2);
        Assert.Equal(0f, piece.PivotPosition.Y, 2);
    }

    [Fact]
    public void AtThePieceLimitOrWithNoneLeftASidewaysDragCreatesNothing()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        var target = new Vector2(700f, 400f);

        // The only finish is placed: its cell shows 0, faded, and a sideways drag creates no second one.
        var handler = f.Screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        var finishCell = handler.cells.First(c => c.cachedPiece!.id == "Finish");
        Assert.Equal(0, finishCell.Available);
        Assert.Equal(LevelEditorTableViewCell.faded, finishCell.backgroundImageGraphic!.Color);
        f.Drag(CellAt(f, "Finish"), target);
        Assert.Equal(6, f.Manager.GetTotalBlocksUsed());

        // Fill the level to the limit of 100 pieces: the counter says so and no drag creates another.
        var template = handler.cellData.First(c => c.id == "Straight_Short").pieceRef;
        // Spawning through the manager goes round the palette. With 6 pieces placed, i runs from 6
        // to 99 and adds 94 more in a row one unit apart, from X -44 to X 49.
        for (int i = f.Manager.GetTotalBlocksUsed(); i < KZConstants.C_LEVELEDITOR_MAXPIECES; i++)
            f.Manager.SpawnPieceAt(template, new Vector3(-50f + i, 250f, 0f), false);
        f.Host.Step(2);
        Assert.Equal("100 / 100", f.Screen.textAmountLeftValue!.Value);
        f.Drag(CellAt(f, "Straight_Long"), target);
        Assert.Equal(100, f.Manager.GetTotalBlocksUsed());
    }

    /// <summary>
    /// The expected levels match rounding to the nearest whole number with halves going to the even
    /// one: 0.5 gives 0 and 1.5 gives 2, which takes the zoom from -5 to -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-1f, -1)]
    public void TheWheelZoomsInWholeLevels(float wheel, int levels)
    {
        using var f = new EditorFixture();
        f.Open();
        var input = f.Screen.InputArea!;
        input.OnScroll(new Engine.UI.PointerEventData(null) { ScrollDelta = new Vector2(0f, wheel) });
        Assert.Equal(-5f + levels, input.ZoomLevel);
        // No frame is stepped after the scroll, so the camera has to move within OnScroll itself.
        Assert.Equal(-input.DistanceFor(input.ZoomLevel), LevelEditorCamera.Instance!.Transform.Position.Z, 3);
    }

    [Fact]
    public void ZoomStopsAtItsNearestAndFarthestLevels()
    {
        using var f = new EditorFixture();
        f.Open();
        var input = f.Screen.InputArea!;
        // The distances checked in this test fit 10 × 1.5 to the power of minus the level: 75.9375
        // at -5, 10 at 0 and 170.859375 at -7.
        Assert.Equal(75.9375f, input.DistanceFor(-5f), 3);
        f.Screen.OnTutorialOverlayClick();
        f.Input.MoveMouse(new Vector2(700f, 300f));
        // Five notches take the zoom from -5 to 0; the other seven must change nothing.
        for (int i = 0; i < 12; i++) { f.Input.Scroll(new Vector2(0f, 1f)); f.Host.Step(); }
        Assert.Equal(0f, input.ZoomLevel);
        Assert.Equal(-10f, LevelEditorCamera.Instance!.Transform.Position.Z, 3);
        // Seven notches reach -7 and the last five must be ignored.
        for (int i = 0; i < 12; i++) { f.Input.Scroll(new Vector2(0f, -1f)); f.Host.Step(); }
        Assert.Equal(-7f, input.ZoomLevel);
        Assert.Equal(-170.859375f, LevelEditorCamera.Instance!.Transform.Position.Z, 3);
    }

    [Fact]
    public void ADragOnTheBackgroundPansWithTheGrabbedPointUnderThePointer()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        // The first drag step only grabs (the touch count changed from none to one); from then on the grabbed point follows.
        var from = new Vector2(700f, 150f);
        var to = new Vector2(500f, 250f);
        // Must be worked out before the drag moves the camera. The 1/8 mirrors the default of 8
        // steps in Drag: the first step puts the pointer at (675, 162.5). Changing that default
        // breaks this point.
        var grabbed = LevelEditorInput.PlanePoint(f.MainCamera, Vector2.Lerp(from, to, 1f / 8f));
        f.Drag(from, to);
        f.Host.Step();
        var under = LevelEditorInput.PlanePoint(f.MainCamera, to);
        Assert.True(Vector3.Distance(grabbed, under) < 0.05f, $"{grabbed} is not under the pointer ({under})");
        // Panning must leave the camera at the distance of the default zoom.
        Assert.Equal(-75.9375f, LevelEditorCamera.Instance!.Transform.Position.Z, 3);
    }

    [Fact]
    public void TapsSelectAPieceAndATapBesideItClearsTheSelection()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        var piece = Piece.Blocks.First(p => p.Data.Source == "Straight_Long");
        f.Click(f.ScreenPoint(piece.PivotPosition));
        Assert.Same(piece, Piece.Selected);
        Assert.True(f.Screen.DeleteButton!.ActiveSelf);
        Assert.Equal(1f, f.Screen.Manipulator!.canvasGroup!.Alpha);
        // This point has to stay clear of pieces and controls, or the tap would not reach the bare
        // background.
        f.Click(new Vector2(700f, 120f));
        Assert.Null(Piece.Selected);
        Assert.False(f.Screen.DeleteButton!.ActiveSelf);
        Assert.Equal(0f, f.Screen.Manipulator!.canvasGroup!.Alpha);
    }

    /// <summary>
    /// Play test saves the draft and pops the editor screen: the track is ridden in the editor scene itself, with
    /// the editor-only frame hidden and no user-level race reported; Escape stops the ride and brings the editor back.
    /// </summary>
    [Fact]
    public void PlayTestingRidesTheDraftInTheEditorSceneAndEscapeReturnsToEditing()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        var frame = SceneObject.FindAllOfType<LevelEditorOnlyMesh>().Single();
        Assert.True(frame.renderers.Single().Enabled);
        var editorScene = SceneManager.GetActiveScene();
        // The count is compared with this starting value, so start events written earlier do not
        // disturb the check.
        int starts = f.AnalyticsCount("KZ_userCreatedLevel_Start");

        f.PlayTest();
        Assert.True(File.Exists(f.Game.Folder["Tracks/local_0.json"]));
        Assert.Equal("local_0", f.Manager.tracks[0].levelName);
        Assert.Same(editorScene, SceneManager.GetActiveScene());
        Assert.Equal(GameMode.UserCreated, GameController.Instance!.GameMode);
        var race = Game.Race.Controller.LevelManager.Instance!;
        Assert.NotNull(race.PhysicalPlayer);
        // The editor screen must leave the stack for the ride; WaitForEditingAgain later waits for
        // it to be on top again.
        Assert.DoesNotContain(f.Screen, f.Editor.navigationController!.NavigationStack);
        f.Host.StepSeconds(0.2f);
        Assert.False(frame.renderers.Single().Enabled);
        Assert.Equal(starts, f.AnalyticsCount("KZ_userCreatedLevel_Start"));

        f.Input.Tap(Engine.Input.Key.Escape);
        f.WaitForEditingAgain();
        Assert.False(race.IsLevelEditorTesting);
        Assert.Null(race.PhysicalPlayer);
        Assert.Same(editorScene, SceneManager.GetActiveScene());
        Assert.Equal(6, f.Manager.GetTotalBlocksUsed());
        f.Host.StepSeconds(0.2f);
        Assert.True(frame.renderers.Single().Enabled);
        Assert.False(GameController.IsPaused);
    }

    [Fact]
    public void ADraftThatCannotBeReadIsKeptAsideAndNotOverwritten()
    {
        const string broken = "{\"trackVersion\": 2, \"Blocks\": [ oops";
        // The callback is handed over before the game boots, so the damaged draft is already on
        // disk when the editor looks for it.
        using var f = new EditorFixture(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "Tracks"));
            File.WriteAllText(Path.Combine(dir, "Tracks", "local_3.json"), broken);
        });
        f.Open("local_3");
        // With the draft unreadable, the editor falls back to a track of 6 pieces, as many as a
        // new level has.
        Assert.Equal(6, f.Manager.GetTotalBlocksUsed());
        // The wildcard stands for a suffix the test does not know; Single then proves that one
        // copy was set aside.
        var aside = Directory.GetFiles(f.Game.Folder["Tracks"], "local_3.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(broken, File.ReadAllText(aside[0]));
        Assert.Contains(f.Host.Errors, e => e.Message.Contains("local_3", StringComparison.Ordinal));
        // The file is read straight afterwards without a stepped frame, so saving must write it
        // before returning.
        f.Screen.OnSaveLevelButtonClick();
        Assert.NotNull(Track.InternalLoadTrack(File.ReadAllText(f.Game.Folder["Tracks/local_3.json"])));
        Assert.Equal(broken, File.ReadAllText(aside[0]));
        // Joining the names turns this into a substring search, which also catches a copy listed
        // with its full suffix.
        Assert.DoesNotContain("local_3.json.unreadable", string.Join(",", Track.GetAllLocalTrackNames()));
    }
}

public class ManipulationTests
{
    /// <summary>
    /// Turns snap to multiples of 15 degrees, with halves going to the even step: 22.5 is 1.5 steps
    /// and becomes 2 (30), 37.5 is 2.5 steps and also becomes 2 (30), and 50 is 3.33 steps and
    /// becomes 3 (45).
    /// </summary>
    [Theory]
    [InlineData(22.5f, 30f)]
    [InlineData(37.5f, 30f)]
    [InlineData(50f, 45f)]
    public void TheRotateHandleTurnsInSnapSteps(float pointerTurn, float expected)
    {
        using var f = new EditorFixture();
        f.Open();
        var template = KZTemplates.Piece("Straight_Long");
        var piece = f.Manager.SpawnPieceAt(template, new Vector3(300f, 200f, 0f), true)!;
        // Nothing here sets Piece.Selected, so the test depends on the spawn call leaving the new
        // piece under the manipulator's control.
        f.Host.Step(2);
        var handle = f.Screen.Manipulator!.RotateHandle!;
        var h = new Vector2(handle.Transform.Position.X, handle.Transform.Position.Y);
        float radians = pointerTurn * MathF.PI / 180f;
        // Press and current position lie on a circle of radius 100 around the handle's centre, so
        // the angle between them, seen from there, is exactly pointerTurn.
        var data = new Engine.UI.PointerEventData(null) { PressPosition = h + new Vector2(100f, 0f), Position = h + 100f * new Vector2(MathF.Cos(radians), MathF.Sin(radians)) };
        var pivot = piece.PivotPosition;
        handle.OnBeginDrag(data);
        handle.OnDrag(data);
        handle.OnEndDrag(data);
        Assert.Equal(expected, MathX.ToEuler(piece.Data.Rotation).Z, 2);
        Assert.True(Vector3.Distance(pivot, piece.PivotPosition) < 1e-3f, "the pivot stays where it was");
    }

    [Fact]
    public void TheSceneDeleteButtonKeepsTheStartAndThePieceCounts()
    {
        using var f = new EditorFixture();
        f.Open();
        var button = new SceneObject("DeleteButton").AddComponent<DeleteButton>();
        // Clicking with the start selected must delete nothing, so the count stays at 6; the
        // finish, tried next, does go and brings it to 5.
        Piece.Selected = Piece.Blocks.First(p => p.Data.IsStart);
        button.OnPointerClick(new Engine.UI.PointerEventData(null));
        Assert.Equal(6, f.Manager.GetTotalBlocksUsed());
        Assert.Contains(Piece.Blocks, p => p.Data.IsStart);
        Piece.Selected = Piece.Blocks.First(p => p.Data.IsFinish);
        button.OnPointerClick(new Engine.UI.PointerEventData(null));
        f.Host.Step();
        Assert.Equal(5, f.Manager.GetTotalBlocksUsed());
        Assert.Equal(0, f.Manager.GetBuildingBlockUsedAmount("Finish"));
    }
}

internal static class KZTemplates
{
    /// <summary>
    /// The name is appended to PIECES_PATH, so it must be the resource's own name, such as
    /// Straight_Long. The closing ! makes no check at run time.
    /// </summary>
    public static Piece Piece(string name) =>
        Game.Core.Resources.KZResources.Load<Piece>(Game.Core.Resources.ResourceType.IP_SPECIFIC, TrackManager.PIECES_PATH + name)!;
}
