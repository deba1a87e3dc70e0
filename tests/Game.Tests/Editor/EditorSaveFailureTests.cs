/*
 * Checks that a failed save leaves no draft file, shows the "LEVEL NOT SAVED" popup and keeps the
 * editor open, with the failure provoked once through the track data and once through the file
 * system.
 */
using System.Numerics;
using Game.Editor;
using Game.Race.Tracks;
using Game.UIKit.QPGUI.Popups;

namespace Game.Tests.Editor;

public class EditorSaveFailureTests
{
    public static TheoryData<string> Failures => new() { "a rotation no track text can hold", "a file that cannot be written" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ASaveThatCannotBeWrittenSaysSoAndKeepsEditing(string why)
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        // A directory occupying the draft's path blocks the write, and File.Exists still returns
        // false for it.
        if (why == "a file that cannot be written") Directory.CreateDirectory(f.Game.Folder["Tracks/local_0.json"]);
        else Piece.Blocks[^1].Data.Rotation = new Quaternion(float.PositiveInfinity, 0f, 0f, 1f);

        f.Screen.OnSaveLevelButtonClick();
        f.Host.Step(30);
        Assert.False(File.Exists(f.Game.Folder["Tracks/local_0.json"]), why);
        Assert.True(QPPopup.IsShowingPopup(), why);
        Assert.Equal("LEVEL NOT SAVED", QPPopup.instance!.popupHandler!.ShowingMessageData!.title);
        Assert.NotNull(LevelEditor.Instance);
    }
}
