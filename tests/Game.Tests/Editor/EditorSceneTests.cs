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
}
