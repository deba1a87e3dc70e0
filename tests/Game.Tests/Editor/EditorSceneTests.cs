using System.Numerics;
using Engine.Core;
using Game.Core.Constants;
using Game.Editor;
using Game.Race.Tracks;

namespace Game.Tests.Editor;

public class EditorSceneTests
{
    [Fact]
    public void ANewLevelOpensOnTheTemplateWithThePaletteOfTheSheet()
    {
        using var f = new EditorFixture();
        f.Open();
        Assert.Equal(6, f.Manager.GetTotalBlocksUsed());
        Assert.Equal("6 / 100", f.Screen.textAmountLeftValue!.Value);
        var handler = f.Screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        var offered = handler.cellData.Select(c => c.id).ToList();
        Assert.Equal(19, offered.Count);
        Assert.DoesNotContain("Start", offered);
        Assert.DoesNotContain("Diamond", offered);
        Assert.Equal(19, handler.cells.Count);
        Assert.All(handler.cellData, c => Assert.NotNull(c.icon));
        // At the default zoom the camera stands 75.9375 from the track plane, looking at the start.
        Assert.Equal(-75.9375f, f.MainCamera.Transform.Position.Z, 3);
        Assert.DoesNotContain(f.Host.Errors, e => true);
    }

    /// <summary>
    /// On a window narrower than 16:9 the editor sees as far along the track plane as on a 16:9 one (at the default
    /// zoom, 75.9375 away with 50 degrees upright: 125.9 across), and a tap on a piece still finds it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void ANarrowWindowSeesAsFarAlongTheTrackAsA16By9One(int width, int height)
    {
        using var f = new EditorFixture();
        Engine.Platform.Screen.SetSize(width, height);
        f.OpenForEditing();
        float across = Vector3.Distance(LevelEditorInput.PlanePoint(f.MainCamera, new Vector2(0f, height * 0.5f)),
            LevelEditorInput.PlanePoint(f.MainCamera, new Vector2(width, height * 0.5f)));
        Assert.Equal(2f * 75.9375f * MathF.Tan(25f * MathF.PI / 180f) * 16f / 9f, across, 2);
        var piece = Piece.Blocks.First(p => p.Data.Source == "Straight_Long");
        f.Click(f.ScreenPoint(piece.PivotPosition));
        Assert.Same(piece, Piece.Selected);
    }

    /// <summary>
    /// Zoomed out as far as it goes over either end of the building area on a wide window, the bottom corners of the
    /// view look down on the ground under the slide, not past its end at the sky.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void OnAWideWindowTheGroundRunsUnderTheWholeViewOverEitherEndOfTheBuildingArea(int width, int height)
    {
        using var f = new EditorFixture();
        Engine.Platform.Screen.SetSize(width, height);
        f.OpenForEditing();
        f.Input.MoveMouse(new Vector2(width * 0.6f, height * 0.5f));
        for (int i = 0; i < 4; i++) { f.Input.Scroll(new Vector2(0f, -1f)); f.Host.Step(); }
        Assert.Equal(f.Screen.InputArea!.MinZoomLevel, f.Screen.InputArea.ZoomLevel);
        var ground = Enumerable.Range(0, SceneManager.SceneCount).SelectMany(i => SceneManager.GetSceneAt(i).GetRootObjects())
            .Select(r => r.Transform.Find("Scenery")).Where(t => t != null)
            .SelectMany(t => t!.Object.GetComponentsInChildren<Engine.Rendering.MeshFilter>())
            .Single(m => m.Object.Name.EndsWith(" Ground", StringComparison.Ordinal)).sharedMesh!.Bounds;
        var camera = LevelEditorCamera.Instance!.Transform;
        foreach (float x in new[] { LevelEditorBounds.Current.XMin, LevelEditorBounds.Current.XMax })
        {
            camera.Position = new Vector3(x, camera.Position.Y, camera.Position.Z);
            f.Host.Step();
            foreach (var corner in new[] { Vector2.Zero, new Vector2(width, 0f) })
            {
                var ray = f.MainCamera.ScreenPointToRay(new Vector3(corner, 0f));
                var hit = ray.Origin - ray.Direction * (ray.Origin.Y / ray.Direction.Y);
                Assert.True(ray.Direction.Y < 0f && hit.X >= ground.Min.X && hit.X <= ground.Max.X && hit.Z >= ground.Min.Z && hit.Z <= ground.Max.Z,
                    $"over x = {x} the corner {corner} looks at {hit}, off the ground from {ground.Min} to {ground.Max}");
            }
        }
    }
}
