using System.Numerics;
using Engine.Core;
using Game.Editor;
using Game.Race.Geometry;
using Racer = Game.Race.Racer.Player;
using Game.Race.Tracks;

namespace Game.Tests.Editor;

/// <summary>Two games on one thread, made one after the other: each world keeps its own editor state.</summary>
public class EditorWorldIsolationTests
{
    private static void AssertSession(string name, LevelCreatorType source, WorldType world)
    {
        Assert.Equal(name, UserCreatedLevelData.currentUCLName);
        Assert.Equal(source, UserCreatedLevelData.levelCreatorSource);
        Assert.Equal(world, UserCreatedLevelData.worldType);
    }

    [Fact]
    public void EachWorldSeesOnlyItsOwnEditorSessionSelectionAndTrackManager()
    {
        // A: the editor open on a new level, a straight selected with a tap, the session naming a downloaded level.
        using var a = new EditorFixture();
        a.OpenForEditing();
        var managerA = a.Manager;
        var blocksA = Piece.Blocks.ToList();
        int trackPiecesA = TrackPiece.Pieces.Count;
        var straightA = blocksA.First(p => p.Data.Source == "Straight_Long");
        a.Click(a.ScreenPoint(straightA.PivotPosition));
        Assert.Same(straightA, Piece.Selected);
        UserCreatedLevelData.currentUCLName = "UCL_AAAA";
        UserCreatedLevelData.levelCreatorSource = LevelCreatorType.Download;
        UserCreatedLevelData.worldType = WorldType.WORLD_3;
        var riderA = Racer.PlayerReference;

        // B boots to its menu: none of A's editor or race state is visible there.
        using var b = new GameTestHost();
        b.BootToMenu();
        Assert.Same(b.World, World.Current);
        Assert.Empty(Piece.Blocks);
        Assert.Empty(TrackPiece.Pieces);
        Assert.Null(Piece.Selected);
        Assert.Null(TrackManager.Instance);
        Assert.Equal(0, TrackManager.WorldOverride);
        AssertSession("", LevelCreatorType.TopRated, WorldType.WORLD_1);
        // The local racer is B's menu rider.
        Assert.NotNull(Racer.PlayerReference);
        Assert.Same(b.World, Racer.PlayerReference!.Object.World);

        // B's own piece, selection, session and world override.
        int selectionEventsB = 0;
        void CountB(Piece? _) => selectionEventsB++;
        Piece.SelectionChanged += CountB;
        var pieceB = new SceneObject("PieceB").AddComponent<Piece>();
        Piece.Selected = pieceB;
        UserCreatedLevelData.currentUCLName = "local_B";
        TrackManager.WorldOverride = 3;
        Assert.Equal(1, selectionEventsB);

        // A again: its pieces, selection, track manager and session are as it left them.
        a.Game.World.Activate();
        Assert.Equal(blocksA, Piece.Blocks);
        Assert.Equal(trackPiecesA, TrackPiece.Pieces.Count);
        Assert.Same(straightA, Piece.Selected);
        Assert.Same(managerA, TrackManager.Instance);
        Assert.Same(riderA, Racer.PlayerReference);
        Assert.Equal(0, TrackManager.WorldOverride);
        AssertSession("UCL_AAAA", LevelCreatorType.Download, WorldType.WORLD_3);

        // Stepping A: a tap beside the slide clears A's selection and hides A's manipulator; B's listener hears nothing.
        a.Click(new Vector2(700f, 120f));
        Assert.Null(Piece.Selected);
        Assert.Equal(0f, a.Screen.Manipulator!.canvasGroup!.Alpha);
        Assert.Equal(1, selectionEventsB);

        // Stepping B: B's state is untouched by A's frames.
        b.Step();
        Assert.Same(b.World, World.Current);
        Assert.Same(pieceB, Piece.Selected);
        Assert.Equal(new Piece[] { pieceB }, Piece.Blocks);
        Assert.Equal(3, TrackManager.WorldOverride);
        AssertSession("local_B", LevelCreatorType.TopRated, WorldType.WORLD_1);
        Piece.SelectionChanged -= CountB;
    }
}
