using Engine.Core;
using Engine.UI;

namespace Game.Tests.Editor;

/// <summary>A fresh install's first level: saving and listing it find the tracks folder the game keeps.</summary>
public class TrackFolderTests
{
    [Fact]
    public void TheFirstLevelOfAFreshInstallIsSavedAndListedWithoutAMissingFolder()
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        var play = SceneObject.FindAllOfType<RectTransform>().First(r => r.Object.Name == "PlayTestButton" && r.Object.ActiveInHierarchy).Object;
        f.Click(Game.Tests.Screens.MenuFixture.ScreenCentre(play));
        // The play test saves the draft and rides it in the editor scene.
        Assert.True(f.Host.StepUntil(() => Game.Race.Controller.LevelManager.Instance is { GameState: Game.Race.Controller.GameState.Playing }, 1800), "the play test did not start");
        Assert.True(File.Exists(Path.Combine(f.Game.Dir, "Tracks", "local_0.json")));
        Assert.Contains("local_0", Game.Editor.LevelCreator.LCCreateTableViewHandler.ReadFileNames());
        Assert.DoesNotContain(f.Game.Log, e => e.Message.StartsWith("GetFilesIn: Directory does not exist", StringComparison.Ordinal));
    }
}
