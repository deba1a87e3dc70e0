/*
 * Tests how TrackManager strings tracks together, using bare two-node containers whose drops are
 * easy to add up by hand. The endless mode keeps two slots and, as the player passes a track's
 * middle in either direction, lays the following or preceding track in the other slot; the score
 * race lays its tracks all at once. Each test sets up tracks, optionally hands in an order, runs
 * the mode's routine to its end and then feeds player positions to the update method. The endless
 * order is static, so it outlives a single TrackManager.
 */
using System.Numerics;
using Engine.Core;
using Game.Race.Tracks;

namespace Game.Tests.Race.Tracks;

/// <summary>The daily modes' track chains: the endless order, streaming two tracks along it, the score race and the background height.</summary>
public sealed class DailyChainTests : IDisposable
{
    private readonly TrackTestWorld w = new();
    private TrackManager M => w.Manager;

    public void Dispose()
    {
        // Without this a handed-in order would reach the next test, and the one that expects a
        // drawn order would fail.
        TrackManager.ClearEndlessIndexOrder();
        w.Dispose();
    }

    /// <summary>Bare tracks 100 units long, track t dropping 10 × (t + 1).</summary>
    private void Tracks(int count)
    {
        // Containers and track data are parallel arrays, so index t must mean the same track in
        // both.
        M.trackContainers = Enumerable.Range(0, count).Select(t =>
        {
            var c = new SceneObject("Track" + t).AddComponent<TrackContainer>();
            c.Nodes = new[] { Vector3.Zero, new Vector3(100f, -10f * (t + 1), 0f) };
            return c;
        }).ToArray();
        M.tracks = Enumerable.Range(0, count).Select(t => new TrackLoadData("T" + t, TrackFileLocation.InternalFolder)).ToList();
    }

    /// <summary>
    /// A null routine counts as finished; one still running when the step limit is reached fails
    /// the test.
    /// </summary>
    private void Run(Routine? routine) => Assert.True(w.Host.StepUntil(() => routine == null || !routine.IsRunning, 100));

    /// <summary>
    /// Goes through the container's transform, so the result follows the track to wherever the
    /// manager has laid it.
    /// </summary>
    private static Vector3 World(TrackContainer c, int node) => c.Transform.TransformPoint(c.Nodes[node]);

    /// <summary>A point at the given progress along a container.</summary>
    private static Vector3 At(TrackContainer c, float progress) => Vector3.Lerp(World(c, 0), World(c, 1), progress);

    /// <summary>
    /// Slides a window over the order and wants its entries distinct. For a length of 5 and a
    /// window of 4, the starts 0 and 1 are checked.
    /// </summary>
    private static void NoRepeatWithin(int[] order, int window)
    {
        for (int i = 0; i + window <= order.Length; i++)
            Assert.Equal(window, order.Skip(i).Take(window).Distinct().Count());
    }

    [Fact]
    public void WithoutAHandedInOrderTenTracksGiveAnOrderOf256ThatBeginsWithEachOnceAndNeverRepeatsWithinFour()
    {
        Tracks(10);
        Run(M.InitializeEndlessModeRoutine());
        var order = TrackManager.EndlessIndexOrder;
        Assert.Equal(256, order.Length);
        Assert.Equal(Enumerable.Range(0, 10), order.Take(10));
        Assert.All(order, i => Assert.InRange(i, 0, 9));
        NoRepeatWithin(order, 4);
        // One entry more than the order, because the offsets are running sums that begin at 0:
        // entry n is the height at which position n starts. Entry 2 is therefore -10 - 20 = -30,
        // as the order begins 0, 1.
        Assert.Equal(257, M.endlessOffsets.Length);
        Assert.Equal(0f, M.endlessOffsets[0]);
        Assert.Equal(-10f * (order[0] + 1) - 10f * (order[1] + 1), M.endlessOffsets[2]);
        // Only the first track is in play, at the start piece's end raised by the starting height.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 9)), M.trackContainers.Select(c => c.Object.ActiveSelf));
        Assert.Equal(new Vector3(0f, M.endlessStartingHeight, 0f), World(M.activeTrackContainers![0]!, 0));
        // A drawn order must not be flagged as a handed-in one.
        Assert.False(TrackManager.hasInsertedEndlessIndexOrder);
    }

    /// <summary>
    /// With fewer than four tracks the window equals the track count, which forces a strict cycle:
    /// two tracks can only alternate. No tracks give an empty order, not an error.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void FewTracksStillGiveAnOrderThatRepeatsAsLateAsTheyAllow(int tracks, int window)
    {
        var order = TrackManager.DrawEndlessOrder(tracks, 64, 3);
        Assert.Equal(tracks == 0 ? 0 : 64, order.Length);
        if (tracks > 0) NoRepeatWithin(order, window);
    }

    [Fact]
    public void AHandedInOrderIsUsedAsItStandsAndWrapsAtItsOwnLength()
    {
        Tracks(3);
        TrackManager.InsertEndlessIndexOrder(new[] { 1, 0, 2 });
        Run(M.InitializeEndlessModeRoutine());
        Assert.Equal(new[] { 1, 0, 2 }, TrackManager.EndlessIndexOrder);
        var slots = M.activeTrackContainers!;
        Assert.Same(M.trackContainers[1], slots[0]);

        // Running through five tracks passes every middle forwards: positions 3 and 4 wrap to tracks 1 and 0.
        var expected = new[] { 1, 0, 2, 1, 0, 2 };
        // Position k sits in slot k & 1, so the slots alternate. Position 3 is in slot 1 and wraps
        // to entry 0 of the order, which is track 1.
        for (int k = 0; k < 5; k++)
        {
            var c = slots[k & 1]!;
            Assert.Equal(k, c.Index);
            Assert.Same(M.trackContainers[expected[k]], c);
            // Passing the middle is what lays the next track; its start must meet this track's
            // finish.
            M.EndlessUpdate(At(c, 0.6f));
            var next = slots[(k + 1) & 1]!;
            Assert.Same(M.trackContainers[expected[k + 1]], next);
            Assert.Equal(k + 1, next.Index);
            Assert.True(Vector3.Distance(World(c, 1), World(next, 0)) < 1e-3f);
            // Steps over the joint in small moves, as a player would, before the next round
            // crosses the next middle.
            M.EndlessUpdate(At(c, 0.99f));
            M.EndlessUpdate(At(next, 0.1f));
        }
        // Positions 4 and 5 remain, which are tracks 0 and 2; track 1 has been switched off.
        Assert.Equal(2, M.trackContainers.Count(c => c.Object.ActiveSelf));
    }

    [Fact]
    public void GoingBackBeforeAMiddleLaysThePreviousTrackAgainButNothingBeforeTheFirst()
    {
        Tracks(10);
        TrackManager.InsertEndlessIndexOrder(new[] { 0, 1, 2, 3, 4 });
        Run(M.InitializeEndlessModeRoutine());
        var slots = M.activeTrackContainers!;
        var first = slots[0]!;
        // Lays position 1 in slot 1, leaving position 0 in slot 0.
        M.EndlessUpdate(At(first, 0.6f));
        Assert.Same(M.trackContainers[1], slots[1]);
        // Back before the middle of position 0: nothing comes before it.
        M.EndlessUpdate(At(first, 0.4f));
        Assert.Same(first, slots[0]);
        Assert.Same(M.trackContainers[1], slots[1]);
        Assert.Equal(0, first.Index);

        // Forward to position 1 and past its middle (position 2 is laid in slot 0, replacing position 0)...
        M.EndlessUpdate(At(first, 0.6f));
        var second = slots[1]!;
        M.EndlessUpdate(At(second, 0.6f));
        Assert.Same(M.trackContainers[2], slots[0]);
        // Slot 0 now belongs to position 2, so its former track has to be switched off.
        Assert.False(first.Object.ActiveSelf);
        // ...and back before it: position 0 returns to slot 0 with its finish on position 1's start.
        M.EndlessUpdate(At(second, 0.4f));
        Assert.Same(M.trackContainers[0], slots[0]);
        Assert.Equal(0, slots[0]!.Index);
        // When going back the joint is matched the other way round: the returning track is moved
        // to fit, and the one under the player stays put.
        Assert.True(Vector3.Distance(World(slots[0]!, 1), World(second, 0)) < 1e-3f);
        Assert.False(M.trackContainers[2].Object.ActiveSelf);
    }

    [Fact]
    public void TheEndlessBackgroundFollowsTheClimbOnEveryStepAndTheScoreRaceOnlyAtMiddles()
    {
        Tracks(3);
        TrackManager.InsertEndlessIndexOrder(new[] { 0, 1, 2 });
        Run(M.InitializeEndlessModeRoutine());
        var first = M.activeTrackContainers![0]!;
        // A quarter of the first track's drop of 10 is -2.5. Both this point and the next lie
        // before the middle, so the change comes from the step itself.
        M.EndlessUpdate(At(first, 0.25f));
        Assert.Equal(new Vector3(0f, -2.5f, 0f), M.BackgroundOffset);
        M.EndlessUpdate(At(first, 0.3f));
        Assert.Equal(new Vector3(0f, -3f, 0f), M.BackgroundOffset);

        // Fresh containers, so nothing laid by the endless run is left in the score race.
        Tracks(3);
        Run(M.InitializeTimeModeRoutine());
        var slots = M.activeTrackContainers!;
        Assert.Equal(3, slots.Length);
        Assert.All(M.trackContainers, c => Assert.True(c.Object.ActiveSelf));
        for (int k = 1; k < 3; k++) Assert.True(Vector3.Distance(World(slots[k - 1]!, 1), World(slots[k]!, 0)) < 1e-3f);
        Assert.Equal(new Vector3(0f, M.timeTrialStartingHeight, 0f), World(slots[0]!, 0));
        // Running sums of the drops 10, 20 and 30, with a last entry for the finish.
        Assert.Equal(new[] { 0f, -10f, -30f, -60f }, M.timeTrialOffsets);
        var before = M.BackgroundOffset;
        // Still before the middle of the second track, so the background must not move.
        M.TimeTrialUpdate(At(slots[1]!, 0.3f));
        Assert.Equal(before, M.BackgroundOffset);
        M.TimeTrialUpdate(At(slots[1]!, 0.6f));
        // -10 from the first track plus 0.6 of the second's -20 gives -22. Further on at 0.7 it
        // stays at -22 and does not become -24, because no middle is crossed.
        Assert.Equal(-10f + 0.6f * -20f, M.BackgroundOffset.Y, 3);
        M.TimeTrialUpdate(At(slots[1]!, 0.7f));
        Assert.Equal(-10f + 0.6f * -20f, M.BackgroundOffset.Y, 3);
    }
}
