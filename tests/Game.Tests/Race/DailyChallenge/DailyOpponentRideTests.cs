using System.Numerics;
using Backend;
using Engine.Physics;
using Game.Core;
using Engine.Core;
using Game.Core.Scenes;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Race.Input;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>
/// The day's built-in opponent rides the day's chain: raced from the menu against the backend's opponent, its
/// ghost stays on the slide from the start to the end of the race, and its score is the distance its ride reached.
/// </summary>
public sealed class DailyOpponentRideTests : IDisposable
{
    private readonly BackendFixture f = new();
    private static DailyChallengeController C => DailyChallengeController.Instance!;

    public void Dispose()
    {
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        f.Dispose();
    }

    private static readonly int TrackMask = 1 << KelvanZorraHash.LAYER_TRACK;

    /// <summary>How far the ghost may be from the slide's surface under it.</summary>
    private const float MaxGap = 2f;

    // Days apart give other worlds and chains to the first league.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void TheOpponentsGhostStaysOnTheSlideForTheWholeRace(int day)
    {
        f.now = f.now.AddDays(day);
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        TestSupport.CoinPrizePasser.Install();
        Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController!.OnDailyChallengeModeButtonClick();
        f.PressSelectionStart();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600),
            "the daily race was never set up");
        var race = LevelManager.Instance!;
        var duel = (Game.Screens.Race.Daily.IngameDailyChallengeViewController)race.gameHUDViewController!.ingameDailyChallengeViewController!;
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel, 1200), "the duel's start screen did not come");
        duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => race.GameState == GameState.Playing, 1200), "the countdown never ended");

        var opponent = C.CurrentOtherPlayer!;
        Assert.StartsWith(DailyChallengeService.BotPrefix, opponent.PlayerId);
        var ghost = Assert.Single(GhostMultiplayerController.Instance!.GhostPlayers);
        var run = ghost.Recording!;
        float runEnd = run.posXCurve[run.posXCurve.Length - 1].time;
        // The opponent's score is the distance its ride reached: its furthest x past the chain's start.
        float startX = run.posXCurve[0].value, furthest = Enumerable.Range(0, (int)(runEnd * 10) + 1).Max(i => run.posXCurve.Evaluate(i * 0.1f));
        Assert.InRange(opponent.Score, furthest - startX - 5f, furthest - startX + 5f);

        // The rider is put a little above the ghost every frame, so that the chain is laid out under the ghost wherever it rides.
        var body = race.PhysicalPlayer!.Rigidbody!;
        float worst = 0f, at = 0f;
        Vector3 worstPosition = default;
        int samples = 0;
        var offs = new List<string>();
        while (race.GameState == GameState.Playing && race.GameTime < runEnd)
        {
            var position = ghost.Transform.Position;
            body.Position = position + new Vector3(0f, 6f, 0f);
            body.Velocity = Vector3.Zero;
            f.host.Step();
            if (GameController.IsPaused) continue;
            position = ghost.Transform.Position;
            float gap = Physics.Raycast(position + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 40f, TrackMask) ? MathF.Abs(hit.Distance - 10f) : float.PositiveInfinity;
            samples++;
            if (gap > MaxGap && offs.Count == 0)
                offs.Add("slots " + string.Join(", ", Game.Race.Tracks.TrackManager.Instance!.activeTrackContainers!.Select(c => c == null ? "-" : $"{c.Index}:{c.Object.Name}{(c.Object.ActiveSelf ? "" : " (off)")} {c.Transform.TransformPoint(c.Nodes[0])}..{c.Transform.TransformPoint(c.Nodes[1])}"))
                    + $" racer {race.PhysicalPlayer!.Rigidbody!.Position} state {race.GameState}");
            if (gap > MaxGap) offs.Add($"{race.GameTime:F2}:{(float.IsInfinity(gap) ? "inf" : gap.ToString("F1"))}@{position.X:F0},{position.Y:F0}");
            if (gap > worst)
            {
                worst = gap;
                at = race.GameTime;
                worstPosition = position;
            }
        }
        Assert.True(samples > 60 * 30, $"the race ran for only {samples} frames");
        Assert.True(worst <= MaxGap, $"the opponent's ghost was {worst:F1} m off the slide at {at:F1} s of {runEnd:F1} s ({worstPosition}); {offs.Count} off: {string.Join(" ", offs.Take(20))}");
    }
}
