/*
 * Boots the whole game headless, starts a campaign level and checks that the race scene builds
 * that level's slide over its world's background. The constructor brings the host to the menu
 * before the theory body runs. xUnit creates a new instance for each data row, so each level
 * starts from its own boot.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Tracks;
using Game.Tests.Boot;

namespace Game.Tests.Race.Tracks;

public class RaceSceneTrackTests : IDisposable
{
    private readonly GameTestHost b = new();

    public RaceSceneTrackTests() => b.BootToMenu();

    public void Dispose() => b.Dispose();

    [Theory]
    [InlineData(5)]
    [InlineData(20)]
    [InlineData(44)]
    public void TheCampaignRaceSceneBuildsTheSelectedLevelOnItsWorldBackground(int levelId)
    {
        var record = Game.Tests.Race.Racing.RaceFixture.LoadLevel(b, levelId);
        // The active scene changes before the track exists, so the wait also needs the loading
        // scene gone, loading finished and one container present.
        Assert.True(b.Host.StepUntil(() =>
            SceneManager.GetActiveScene()?.Name == "GameTest" && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null
            && TrackManager.Instance is { IsLoading: false } m && m.trackContainers.Length == 1, 3600), "the race scene never built its track");

        var manager = TrackManager.Instance!;
        var world = record.worldID;
        Assert.Equal("Level_" + world + "_" + levelId, manager.trackContainers[0].Name);
        Assert.Equal(world, manager.tracks[0].trackData!.WorldIndex);
        Assert.NotNull(SceneManager.GetSceneByName("GameBackground_World_" + world));
        Assert.DoesNotContain(b.Host.Errors, e => e.Message.Contains("Track", StringComparison.Ordinal));
        // The slide wears its world's style.
        var piece = manager.tracks[0].buildingBlocks.OfType<Game.Race.Geometry.TrackPiece>().First();
        // Worlds count from 1 and the list from 0, so world 2 wears segmentSets[1]; the piece must
        // hold that same instance.
        Assert.Same(manager.segmentSets[world - 1], piece.SegmentSet);
    }
}
