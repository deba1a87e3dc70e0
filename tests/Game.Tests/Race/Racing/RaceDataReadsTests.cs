/*
 * Checks the Try-style reads that the race uses on the level model, the challenge sheet and the
 * remote settings, and that static race and editor state falls back to its start values. The three
 * tests take three situations in turn: a host whose save is not loaded yet, a host with its data
 * loaded, and no world at all after a host was disposed. Where data is present, each Try read is
 * compared with the plain getter, so the two can't drift apart.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Editor;
using Game.Race.Cameras;
using Game.Race.DailyChallenge;
using Game.Race.Geometry;
using Game.Race.Ghosts;
using Game.Race.Tracks;
using Racer = Game.Race.Racer.Player;

namespace Game.Tests.Race.Racing;

/// <summary>What the race reads of the level model, the league sheets and the remote switches, before and after they load.</summary>
public class RaceDataReadsTests
{
    [Fact]
    public void TheLevelReadsAnswerFalseUntilTheSaveLoadsAndThenTheModelsValues()
    {
        using var host = new GameTestHost();
        Assert.False(LevelModel.TryGetSelectedLevel(out var none));
        Assert.Null(none);
        // Tuple elements are evaluated from left to right, so the call has filled toLoad before
        // the second element reads it. Before the save loads, the world to load reads as 1 but the
        // world count as 0.
        Assert.Equal((false, 1), (LevelModel.TryGetWorldToLoad(out int toLoad), toLoad));
        Assert.Equal((false, 0), (LevelModel.TryGetWorldCount(out int noWorlds), noWorlds));

        // The value is thrown away; reading the property is what loads the save, and the same
        // reads succeed from here on.
        _ = GameController.PlayerData;
        Assert.True(LevelModel.TryGetSelectedLevel(out var level));
        Assert.Same(LevelModel.SelectedLevel.value, level);
        Assert.Equal((true, LevelModel.worldToLoad), (LevelModel.TryGetWorldToLoad(out toLoad), toLoad));
        Assert.Equal((true, LevelModel.GetWorldCount()), (LevelModel.TryGetWorldCount(out int worlds), worlds));
    }

    [Fact]
    public void TheSheetReadsGiveTheSheetsValuesAndFalseForWhatTheSheetLacks()
    {
        using var host = new GameTestHost(loadData: true);
        foreach (var league in new[] { DailyChallengeLeague.Bronze, DailyChallengeLeague.Silver, DailyChallengeLeague.Gold })
        {
            Assert.True(DailyChallengeModel.TryGetTimerDuration(league, out float seconds), league.ToString());
            Assert.Equal(DailyChallengeModel.GetTimerDuration(league), seconds);
        }
        // A league number with no row in the sheet must give false and 0 rather than throw.
        Assert.False(DailyChallengeModel.TryGetTimerDuration((DailyChallengeLeague)99, out float unknown));
        Assert.Equal(0f, unknown);

        Assert.True(RemoteSettingsUtil.TryGetBool(RemoteSettingsIdentifier.EnableGhostCompetition, out bool ghosts));
        Assert.Equal(RemoteSettingsUtil.ShouldEnableGhostOpponents(), ghosts);
        Assert.False(RemoteSettingsUtil.TryGetBool((RemoteSettingsIdentifier)9999, out bool missing));
        Assert.False(missing);
    }

    [Fact]
    public void OutsideAnyWorldTheRaceAndEditorStateReadsAsItsStartValues()
    {
        // Loads all data once and ends the world at once, so the reads below would show any value
        // that had outlived it.
        new GameTestHost(loadData: true).Dispose();
        // Confirms the precondition: with a world still current, the checks below would be testing
        // that world's state.
        Assert.False(World.HasCurrent);

        Assert.False(LevelModel.TryGetSelectedLevel(out _));
        Assert.False(DailyChallengeModel.TryGetTimerDuration(DailyChallengeLeague.Bronze, out _));
        Assert.False(RemoteSettingsUtil.TryGetBool(RemoteSettingsIdentifier.EnableGhostCompetition, out _));
        Assert.Null(Piece.Selected);
        Assert.Empty(Piece.Blocks);
        Assert.Empty(TrackPiece.Pieces);
        Assert.Equal(0, TrackManager.WorldOverride);
        Assert.Null(Racer.PlayerReference);
        // The cast gives the null a type, without which the tuple would have none. The tuples
        // compare element by element.
        Assert.Equal(("", (byte[]?)null), GhostRecordingUtility.RecordingCache);
        Assert.NotNull(InGameDataReferencer.InGame_Data);
        Assert.Equal(("", "", 0, LevelCreatorType.TopRated, WorldType.WORLD_1),
            (UserCreatedLevelData.currentUCLName, UserCreatedLevelData.currentUCLCreatorId, UserCreatedLevelData.currentUCLRating,
             UserCreatedLevelData.levelCreatorSource, UserCreatedLevelData.worldType));
    }
}
