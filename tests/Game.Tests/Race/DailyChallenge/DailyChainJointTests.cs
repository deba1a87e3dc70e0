using System.Numerics;
using Content;
using Content.Racer;
using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Player;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Geometry;
using Game.Race.Input;
using Game.Race.Tracks;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>
/// Where the daily chains join their pieces: the raised start piece and the tracks laid after it meet without a
/// step (every track's start block is tilted, and its far end is where the slide goes on), so every ride gets
/// from the start piece onto the chain's first track.
/// </summary>
public sealed class DailyChainJointTests : IDisposable
{
    private readonly BackendFixture f = new();

    public void Dispose()
    {
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        f.Dispose();
    }

    /// <summary>One skin of each ride kind: the kinds differ in size class and shape, the skins only in colour.</summary>
    public static TheoryData<string> RideKinds()
    {
        var data = new TheoryData<string>();
        foreach (var id in ContentIds.RideIds.DistinctBy(RideTemplates.KindOf)) data.Add(id);
        return data;
    }

    private LevelManager StartTheDaysRace(string ride)
    {
        var save = GameController.PlayerData;
        TestSupport.GameTestHost.PastTutorialToday(save);
        save.RideUnlocks.UnlockAllRides("Test", "Test");
        save.RideSkinSelections.mainSelectedSkin = new PlayerSkinSelection(ride);
        f.host.BootToMenu();
        Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController!.OnDailyChallengeModeButtonClick();
        f.PressSelectionStart();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600),
            "the daily race was never set up");
        var race = LevelManager.Instance!;
        var duel = (Game.Screens.Race.Daily.IngameDailyChallengeViewController)race.gameHUDViewController!.ingameDailyChallengeViewController!;
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel, 1200), "the duel's start screen did not come");
        duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => race.GameState == GameState.Playing, 1200), "the countdown never ended");
        return race;
    }

    /// <summary>Every pair of neighbouring pieces in play with the gap between their ends, and whether it joins two parts of the chain.</summary>
    private static IEnumerable<(string joint, float gap, bool crossing)> Joints(TrackPiece start)
    {
        var pieces = new List<TrackPiece> { start };
        foreach (var c in TrackManager.Instance!.activeTrackContainers!)
            if (c is { IsAlive: true } && c.Object.ActiveSelf) pieces.AddRange(c.Object.GetComponentsInChildren<TrackPiece>());
        foreach (var p in pieces)
            if (p.Neighbors[1] is { IsAlive: true } next)
                yield return ($"{p.trackContainer?.Object.Name ?? p.Object.Name}/{p.Object.Name} -> {next.trackContainer?.Object.Name}/{next.Object.Name}",
                    Vector3.Distance(p.GetWorldNode(1), next.GetWorldNode(0)), !ReferenceEquals(p.trackContainer, next.trackContainer));
    }

    [Theory]
    [MemberData(nameof(RideKinds))]
    public void EveryRideGetsPastTheStartPieceOfTheDaysChainWithForwardHeld(string ride)
    {
        var race = StartTheDaysRace(ride);
        var racer = race.PhysicalPlayer!;
        Assert.Equal(ride, racer.Ride!.Object.Name);
        f.host.Input.Press(Key.UpArrow);
        float startedAt = race.GameTime;
        Assert.True(f.host.StepUntil(() => racer.Rigidbody!.Position.X > 12f || race.GameState != GameState.Playing, 60 * 6),
            $"{ride} stopped at {racer.Rigidbody!.Position} after {race.GameTime - startedAt:F1} s");
        f.host.Input.Release(Key.UpArrow);
        Assert.True(race.GameState == GameState.Playing, $"{ride}'s race ended by {race.LastGameOverReason} at {racer.Rigidbody!.Position}");
    }

    /// <summary>Both chains: the endless race's start piece and first track, and the score race's tracks laid end to end.</summary>
    [Theory]
    [InlineData(GameMode.DailyChallenge)]
    [InlineData(GameMode.DailyScoreChallenge)]
    public void TheChainsPiecesMeetEndToEnd(GameMode mode)
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        var gc = GameController.Instance!;
        gc.GameMode = mode;
        var names = Content.TrackData.EndlessTrackPools.TrackNamesByWorld().Select(w => w[0]).ToList();
        gc.SetEndlessTrackData(names);
        gc.StartCampaignGameFromMenu();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600),
            "the chain was never set up");
        var tracks = TrackManager.Instance!;
        var start = mode == GameMode.DailyChallenge ? tracks.endlessStartPiece! : tracks.timeTrialStartPiece!;
        var joints = Joints(start).ToList();
        int containers = tracks.activeTrackContainers!.Count(c => c is { IsAlive: true } && c.Object.ActiveSelf);
        Assert.Equal(mode == GameMode.DailyChallenge ? 1 : Math.Min(names.Count, DailyChallengeModel.GetTrackSize(DailyChallengeController.Instance!.league)), containers);
        // The start piece and each track's first piece are joined to what lies before them.
        Assert.Equal(containers, joints.Count(j => j.crossing));
        Assert.All(joints, j => Assert.True(j.gap < 0.01f, $"{j.joint} leaves a gap of {j.gap:F3} m"));
    }
}
