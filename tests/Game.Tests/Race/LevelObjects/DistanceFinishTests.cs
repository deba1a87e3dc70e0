/*
 * Checks the finish line that ends a race after a set distance: it obeys a remote switch, stands
 * at the level's distance, goes off at a game over and comes back on a retry. Both tests create
 * the race fixture, set the switch, and only then start level 2, because they check the line that
 * this start has set up. The switch is set through an override file on disk and read back before
 * the race begins.
 */
using Engine.Core;
using Engine.Platform;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Race.Controller;
using Game.Sdk.Desktop;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.LevelObjects;

public class DistanceFinishTests
{
    /// <summary>Turns the finish by distance on or off through the device's remote-config overrides.</summary>
    private static void SetFinishByDistance(bool on)
    {
        var folder = Directory.CreateDirectory(Path.Combine(DataFolder.Root, CindralDesktopNative.FolderName)).FullName;
        var key = Game.Data.SheetAssets.DataSheetManager.RemoteSettingsModel.GetDataSheetRecord(RemoteSettingsIdentifier.EnableFinishByDistanceOption).firebaseConfigKey;
        File.WriteAllText(Path.Combine(folder, CindralDesktopNative.RemoteConfigFile), "{\"" + key + "\": " + (on ? "true" : "false") + "}");
        // Reading the switch back makes an override that was not picked up fail here, not later as
        // a puzzling finish line.
        Assert.Equal(on, RemoteSettingsUtil.FinishByDistanceIsEnabled());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDistanceFinishLineFollowsTheRemoteSwitch(bool on)
    {
        using var race = new RaceFixture();
        SetFinishByDistance(on);
        race.StartLevel(2);
        var m = RaceFixture.Manager;
        var line = m.DynamicFinish;
        Assert.NotNull(line);
        Assert.Equal(on, m.DynamicFinishEnabledThisRace);
        Assert.Equal(on, line!.Object.ActiveSelf);
        // With the switch off the line still exists but is inactive, so its place and the ride to
        // it are left out.
        if (!on) return;

        var record = LevelModel.GetRecord(2);
        Assert.True(record.finishDistance > 50, "every campaign level has a finish distance");
        Assert.Equal(m.StartingPosition.X + record.finishDistance, line.Transform.Position.X, 2);
        Assert.Equal(-2f, line.Transform.Position.Z, 3);
        // The marker rides with the camera's height in steps of its snap distance.
        race.b.Host.StepSeconds(0.5f);
        float cameraY = m.MainCamera!.Transform.Position.Y;
        // The remainder is cut off: at height 7.3 with a snap distance of 2 the marker stands at
        // 7.3 - 1.3 = 6.
        Assert.Equal(cameraY - cameraY % line.snapDistance, line.Transform.Position.Y, 3);

        race.AttachBot();
        Assert.True(race.RaceToTheEnd(240f), "the bot did not finish by distance");
        Assert.True(RaceFixture.Racer.FurthestDistance > record.finishDistance);
    }

    [Fact]
    public void AGameOverSwitchesTheDistanceFinishOffAndARetryBackOn()
    {
        using var race = new RaceFixture();
        SetFinishByDistance(true);
        race.StartLevel(2);
        var m = RaceFixture.Manager;
        Assert.True(m.DynamicFinish!.Object.ActiveSelf);
        Assert.True(m.OnGameOver(GameOverReason.BelowLevel));
        Assert.False(m.DynamicFinish.Object.ActiveSelf);

        m.ResetGame(true, false, true);
        // The line may come back some steps after the reset call, so the test steps until it does.
        Assert.True(race.b.Host.StepUntil(() => m.DynamicFinish.Object.ActiveSelf, 600), "the retry did not switch the line back on");
    }
}
