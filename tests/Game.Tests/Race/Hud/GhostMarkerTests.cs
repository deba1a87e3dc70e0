using Engine.UI;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Race;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Hud;

/// <summary>The HUD's ghost markers and finish-progress bar fed by the race's own ghost opponents.</summary>
public sealed class GhostMarkerTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static GameHUDViewController Hud => RaceFixture.Manager.gameHUDViewController!;

    [Fact]
    public void ACampaignRaceWithGhostsShowsTheirMarkersAndProgressMoving()
    {
        race.StartLevel(3);
        var controller = GhostMultiplayerController.Instance!;
        Assert.Same(controller, RaceOpponents.Current);
        var ghosts = controller.GhostPlayers;
        Assert.Equal(3, ghosts.Count);

        // One marker per ghost, named after it.
        for (int i = 0; i < Hud.ghostIndicators.Count; i++)
        {
            var marker = Hud.ghostIndicators[i];
            Assert.Equal(i < ghosts.Count, marker.Object.ActiveSelf);
            if (i >= ghosts.Count) continue;
            Assert.Same(ghosts[i], marker.ghost);
            Assert.Same(ghosts[i].characterContainer, marker.objectFollowerScript!.Target);
            Assert.Equal(ghosts[i].PlayerName, marker.playernameText!.Value);
            Assert.Same(Game.Data.Player.UserProfileModel.GetFlag(ghosts[i].PlayerCountry), marker.avatarImage!.Sprite);
            Assert.NotNull(marker.avatarImage.Sprite);
            Assert.NotEmpty(marker.objectFollowerScript.keepClearOf);
        }

        // The bar: the three ghosts, then the rider.
        var view = Hud.finishProgressView!;
        Assert.Equal(4, view.playerProgressCells.Count);
        Assert.Equal(ghosts.Cast<object>().Append(Game.Race.Racer.Player.PlayerReference!), view.playerProgressCells.Select(c => c.data));
        Assert.True(view.playerProgressCells[3].localPlayerOnlyObjects[0]!.ActiveSelf);
        Assert.All(view.playerProgressCells, c => Assert.Same(Game.Data.Player.UserProfileModel.GetFlag(new MultiplayerPlayerData(c.data).CountryId), c.playerFlag!.Sprite));
        float X(int i) => view.playerProgressCells[i].mainContainer!.AnchoredPosition.X;
        var startX = Enumerable.Range(0, 4).Select(X).ToList();
        var startDistance = Hud.ghostIndicators.Take(3).Select(m => m.distanceText!.Value).ToList();

        race.AttachBot();
        race.b.Host.StepSeconds(4f);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(X(i) > startX[i], "cell " + i + " did not move along the bar"));
        Assert.NotEqual(startDistance, Hud.ghostIndicators.Take(3).Select(m => m.distanceText!.Value).ToList());
        int rank = controller.CurrentRank(Game.Race.Racer.Player.PlayerReference!);
        Assert.InRange(rank, 1, 4);
        Assert.Equal(RankUtility.GetRankTranslation(rank), view.currentRankText!.Value);

        // A retry binds the markers and the bar to the respawned racers.
        RaceFixture.Manager.PhysicalPlayer!.Character!.OnHitHead();
        Hud.NavigationController!.PopToRootViewController(false);
        RaceFixture.Manager.ResetGame(true, false, false);
        Assert.True(race.b.Host.StepUntil(() => RaceFixture.Manager.GameState == GameState.Playing && RaceFixture.Manager.PhysicalPlayer != null, 600));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(controller.GhostPlayers[i], Hud.ghostIndicators[i].ghost));
        Assert.Equal(4, view.playerProgressCells.Count);
        Assert.Same(Game.Race.Racer.Player.PlayerReference, view.playerProgressCells[3].data);
    }

    /// <summary>Ghosts at one place, in view or behind the camera at the screen's edge, show one tag each, none over another.</summary>
    [Fact]
    public void MarkersOfGhostsAtOnePlaceDoNotCoverOneAnother()
    {
        race.StartLevel(3);
        race.AttachBot();
        race.b.Host.StepSeconds(2f);
        var camera = RaceFixture.Manager.MainCamera!.Camera!.Transform;
        var markers = Hud.ghostIndicators.Take(3).ToList();
        Assert.All(markers, m => Assert.True(m.Object.ActiveInHierarchy));
        foreach (var (place, where) in new[] { (camera.Position + camera.Forward * 30f, "in view"), (camera.Position - camera.Forward * 10f, "behind") })
        {
            var spot = new Engine.Core.SceneObject("Spot").Transform;
            spot.Position = place;
            foreach (var m in markers) m.objectFollowerScript!.Target = spot;
            race.b.Host.Step(2);
            var boxes = markers.Select(m => Box((RectTransform)m.Transform)).ToList();
            for (int i = 0; i < boxes.Count; i++)
            {
                Assert.True(boxes[i].Min.X >= -0.5f && boxes[i].Max.X <= Engine.Platform.Screen.Width + 0.5f && boxes[i].Min.Y >= -0.5f && boxes[i].Max.Y <= Engine.Platform.Screen.Height + 0.5f, $"{where}: marker {i} leaves the screen at {boxes[i]}");
                for (int j = 0; j < i; j++) Assert.False(Overlap(boxes[i], boxes[j]), $"{where}: marker {i} at {boxes[i]} covers marker {j} at {boxes[j]}");
                foreach (var other in markers[i].objectFollowerScript!.keepClearOf)
                    if (other is { IsAlive: true } && other.Object.ActiveInHierarchy)
                        Assert.False(Overlap(boxes[i], Box(other)), $"{where}: marker {i} at {boxes[i]} covers {other.Object.Name}");
            }
        }
    }

    /// <summary>A ghost's tag passing the screen's middle goes under the race's read-outs, countdown and banners, never over their texts.</summary>
    [Fact]
    public void MarkersPassUnderTheRacesReadoutsAndBanners()
    {
        race.StartLevel(3);
        var root = Hud.Transform;
        Assert.NotEmpty(Hud.ghostIndicators);
        foreach (var marker in Hud.ghostIndicators)
            foreach (var above in new[] { "ObstacleBonus", "AirTimeBonus", "CountdownReady", "CheckpointBanner" })
                Assert.True(marker.Transform.GetSiblingIndex() < root.Find(above)!.GetSiblingIndex(), $"{marker.Object.Name} draws over {above}");
    }

    /// <summary>A racer's flag on the progress bar passes under the clock without running into its panel.</summary>
    [Fact]
    public void TheProgressBarsFlagsPassUnderTheClock()
    {
        race.StartLevel(3);
        var clock = (RectTransform)Engine.Core.SceneObject.Find("ClockPanel")!.Transform;
        var cells = Hud.finishProgressView!.playerProgressCells;
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
        {
            // Halfway along, under the clock's middle.
            cell.mainContainer!.AnchoredPosition = new System.Numerics.Vector2(0f, cell.mainContainer.AnchoredPosition.Y);
            var flag = (RectTransform)cell.playerFlag!.Transform;
            Assert.False(Overlap(Box(flag), Box(clock)), $"a flag at {Box(flag)} runs into the clock at {Box(clock)}");
        }
    }

    /// <summary>
    /// The checkpoint banner, shown with its time against the best, stands under the progress bar, its flags and the
    /// place, and the obstacle and air-time read-outs that may show with it stand under it, each clear of the next.
    /// </summary>
    [Fact]
    public void TheCheckpointBannerLeavesTheProgressBarAndTheReadoutsClear()
    {
        race.StartLevel(3);
        Hud.OnCheckpointReached(-1.25f);
        Hud.OnObstacleDestroyed("DEST_Barrel", 2);
        Hud.OnAirTimeChanged(3f);
        race.b.Host.Step(30);
        RectTransform Named(string name) => (RectTransform)Engine.Core.SceneObject.Find(name)!.Transform;
        var banner = Named("CheckpointBanner");
        var stack = new (string, RectTransform)[] { ("checkpoint banner", banner), ("obstacle bonus", Named("ObstacleBonus")), ("air time", Named("AirTimeBonus")) };
        Assert.True(Hud.imageGameTimeComparison!.Object.ActiveInHierarchy, "the banner shows no time");
        foreach (var (name, rect) in stack)
            Assert.True(rect.Object.GetComponent<CanvasGroup>()!.Alpha > 0.95f && MathF.Abs(rect.LocalScale.X - 1f) < 0.01f, $"the {name} is not showing in full");

        var top = new List<(string, RectTransform)> { ("progress bar", Named("FinishProgressView")), ("place", Named("CurrentRank")), ("clock", Named("ClockPanel")) };
        foreach (var cell in Hud.finishProgressView!.playerProgressCells) top.Add(("flag", (RectTransform)cell.playerFlag!.Transform));
        foreach (var (name, rect) in stack)
            foreach (var (what, other) in top)
                Assert.False(Overlap(Box(rect), Box(other)), $"the {name} at {Box(rect)} covers the {what} at {Box(other)}");
        for (int i = 0; i < stack.Length - 1; i++)
            Assert.False(Overlap(Box(stack[i].Item2), Box(stack[i + 1].Item2)), $"the {stack[i].Item1} at {Box(stack[i].Item2)} covers the {stack[i + 1].Item1} at {Box(stack[i + 1].Item2)}");
    }

    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Box(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (new System.Numerics.Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
                new System.Numerics.Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)));
    }

    private static bool Overlap((System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) a, (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>A marker over a kept-clear element steps off it the shortest way that stays on screen.</summary>
    [Theory]
    [InlineData(600f, 300f, 600f, 300f)]   // clear of the element: stays
    [InlineData(930f, 640f, 930f, 585f)]   // on the rank text from below: steps down under it
    [InlineData(80f, 100f, 80f, 191f)]     // on a control button in the corner: steps up above it
    [InlineData(1150f, 680f, 1150f, 568f)]  // in the top corner: up is off screen, down is nearer than aside
    [InlineData(1080f, 685f, 1080f, 568f)]  // just inside its left edge: aside would cover the rank, so down
    [InlineData(75f, 660f, 75f, 500f)]      // on the wallet, the coin panel under it: below both, not back onto the wallet
    public void AMarkerStepsAsideFromWhatItMustNotCover(float x, float y, float expectedX, float expectedY)
    {
        var size = new System.Numerics.Vector2(150f, 64f);
        var rank = (new System.Numerics.Vector2(890f, 617f), new System.Numerics.Vector2(990f, 657f));
        var button = (new System.Numerics.Vector2(50f, 50f), new System.Numerics.Vector2(150f, 159f));
        var top = (new System.Numerics.Vector2(1100f, 600f), new System.Numerics.Vector2(1280f, 720f));
        var wallet = (new System.Numerics.Vector2(11f, 635f), new System.Numerics.Vector2(239f, 704f));
        var coins = (new System.Numerics.Vector2(20f, 532f), new System.Numerics.Vector2(230f, 628f));
        var q = GUIObjectFollower.StepAside(new System.Numerics.Vector2(x, y), size, new[] { rank, button, top, wallet, coins }, 1280f, 720f);
        Assert.Equal(expectedX, q.X, 2);
        Assert.Equal(expectedY, q.Y, 2);
    }
}

/// <summary>Where a marker lands among the elements it keeps clear of (no race needed).</summary>
public sealed class GhostMarkerPlacementTests
{
    /// <summary>
    /// Over random screens of boxes (few, and more than the ordered search takes), the marker lands where the plain
    /// definition puts it: the nearest on-screen place beside a box that covers none, the first box and side on a
    /// tie, else off each box in turn.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 3)]
    [InlineData(3, 24)]
    public void AMarkerLandsOnTheNearestFreePlace(int seed, int boxes)
    {
        var random = new Random(seed);
        var size = new System.Numerics.Vector2(150f, 64f);
        var clear = new (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)[boxes];
        for (int round = 0; round < 300; round++)
        {
            for (int i = 0; i < boxes; i++)
            {
                // Snapped to a grid of 10 so that places tie now and then.
                var min = new System.Numerics.Vector2(random.Next(0, 120) * 10f, random.Next(0, 64) * 10f);
                clear[i] = (min, min + new System.Numerics.Vector2(random.Next(2, 25) * 10f, random.Next(2, 12) * 10f));
            }
            var q = new System.Numerics.Vector2(random.Next(75, 1205), random.Next(32, 688));
            Assert.Equal(Reference(q, size, clear), GUIObjectFollower.StepAside(q, size, clear, 1280f, 720f));
        }

        static System.Numerics.Vector2 Reference(System.Numerics.Vector2 q, System.Numerics.Vector2 size, (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)[] boxes)
        {
            bool Covers(System.Numerics.Vector2 p)
            {
                float hw = size.X / 2f - 0.01f, hh = size.Y / 2f - 0.01f;
                foreach (var (min, max) in boxes)
                    if (p.X + hw > min.X && p.X - hw < max.X && p.Y + hh > min.Y && p.Y - hh < max.Y) return true;
                return false;
            }
            if (!Covers(q)) return q;
            float w = size.X / 2f, h = size.Y / 2f, best = float.PositiveInfinity;
            System.Numerics.Vector2? found = null;
            foreach (var (min, max) in boxes)
                foreach (var p in new[] { new System.Numerics.Vector2(min.X - w, q.Y), new(max.X + w, q.Y), new(q.X, min.Y - h), new(q.X, max.Y + h) })
                {
                    if (p.X < w - 0.01f || p.X > 1280f - w + 0.01f || p.Y < h - 0.01f || p.Y > 720f - h + 0.01f || Covers(p)) continue;
                    float d = System.Numerics.Vector2.DistanceSquared(p, q);
                    if (d < best) { best = d; found = p; }
                }
            if (found is { } f) return f;
            foreach (var box in boxes) q = GUIObjectFollower.StepAside(q, size, box, 1280f, 720f);
            return q;
        }
    }
}
