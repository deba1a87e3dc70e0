/*
 * Tests the reduction of animation curves to fewer keys. Simplify gives each inner key a removal
 * cost, keeps the costs sorted with InsertSorted and LinkedKeyframeComparer, and removes keys from
 * the cheap end while their cost is below the threshold. The end keys cost positive infinity and
 * so stay. The tests check the cost functions, the sort order and the whole run separately, so a
 * failure points at the step that changed.
 */
using Engine.Animation;
using Engine.Platform;
using Game.Core.Curves;

namespace Game.Tests.Core.Curves;

public class CurveSimplificationTests
{
    /// <summary>
    /// Builds a curve from points alone; SmoothHandles then fills in the tangents, on which
    /// RemovalCostFunction2 depends.
    /// </summary>
    private static AnimationCurve Line(params (float t, float v)[] points)
    {
        var curve = new AnimationCurve();
        foreach (var (t, v) in points) curve.AddKey(t, v);
        return AnimationCurveUtils.SmoothHandles(curve);
    }

    [Fact]
    public void SmoothHandlesTakeTheSlopeBetweenNeighbours()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 4));
        // The curve is changed in place and returned. The middle key gets (4 - 0) / (2 - 0) = 2,
        // and the ends take the slope to their single neighbour, 1 and 3.
        Assert.Same(curve, AnimationCurveUtils.SmoothHandles(curve));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.inTangent));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.outTangent));
    }

    [Fact]
    public void StraightMiddleKeyCostsNothingAndIsRemoved()
    {
        using var log = new LogCapture();
        var curve = Line((0, 0), (1, 1), (2, 2));
        var node = new LinkedList<Keyframe>(curve.Keys).First!.Next!;
        Assert.Equal(0f, AnimationCurveUtils.RemovalCostFunction2(node), 5);
        Assert.Equal(float.PositiveInfinity, AnimationCurveUtils.RemovalCostFunction2(node.List!.First!));
        Assert.Equal(float.PositiveInfinity, AnimationCurveUtils.RemovalCostFunction2(node.List!.Last!));

        var simplified = AnimationCurveUtils.Simplify(curve, 0.1f);
        Assert.Equal(new[] { 0f, 2f }, simplified.Keys.Select(k => k.time));
        // Simplify returns another curve and leaves its input with three keys. One key of three
        // removed is the 33.33% in the log.
        Assert.Equal(3, curve.Length);
        Assert.True(log.Has(LogLevel.Info, "AnimationCurve keys reduced by 33.33%"));
    }

    [Fact]
    public void ThresholdZeroRemovesNothing()
    {
        using var log = new LogCapture();
        var curve = Line((0, 0), (1, 1), (2, 2), (3, 3));
        // The inner keys lie on a straight line and cost nothing, yet a cost must be below the
        // threshold to be removed, and 0 isn't below 0.
        Assert.Equal(4, AnimationCurveUtils.Simplify(curve, 0f).Length);
        Assert.True(log.Has(LogLevel.Info, "AnimationCurve keys reduced by 0%"));
    }

    [Fact]
    public void BumpsAboveTheThresholdStayAndEndsAlwaysStay()
    {
        var curve = Line((0, 0), (1, 0), (2, 5), (3, 0), (4, 0), (5, 0), (6, 0));
        var simplified = AnimationCurveUtils.Simplify(curve, 0.1f);
        var times = simplified.Keys.Select(k => k.time).ToArray();
        Assert.Contains(2f, times);
        Assert.Equal(0f, times[0]);
        Assert.Equal(6f, times[^1]);
        Assert.True(times.Length < 7);
        // A curve of two keys has no inner key, so even a threshold of 100 removes nothing.
        Assert.Equal(2, AnimationCurveUtils.Simplify(Line((0, 0), (1, 9)), 100f).Length);
    }

    [Fact]
    public void EqualCostsSortInFrontOfOlderOnesSoTheNewestIsRemovedFirst()
    {
        var nodes = new LinkedList<Keyframe>(Enumerable.Range(0, 4).Select(i => new Keyframe(i, 0)));
        var costs = new List<(float Cost, LinkedListNode<Keyframe> Node)>();
        // The list reads t0, then t1 t0, then t1 t2 t0, because the second cost of 1 goes in front
        // of the first. NaN finally goes before them all.
        AnimationCurveUtils.InsertSorted(costs, 1f, nodes.First!);
        AnimationCurveUtils.InsertSorted(costs, 0.5f, nodes.First!.Next!);
        AnimationCurveUtils.InsertSorted(costs, 1f, nodes.First!.Next!.Next!);
        AnimationCurveUtils.InsertSorted(costs, float.NaN, nodes.Last!);
        Assert.Equal(new[] { 3f, 1f, 2f, 0f }, costs.Select(c => c.Node.Value.time));
    }

    [Fact]
    public void NotANumberSortsFirstAndStopsRemoval()
    {
        var c = LinkedKeyframeComparer.Instance;
        Assert.Equal(-1, c.Compare(float.NaN, float.NegativeInfinity));
        Assert.Equal(1, c.Compare(0f, float.NaN));
        // Equal inputs give 1 and not 0, even NaN against NaN, so a tie is never reported here.
        Assert.Equal(1, c.Compare(float.NaN, float.NaN));
        Assert.Equal(1, c.Compare(2f, 2f));
        Assert.Equal(-1, c.Compare(1f, 2f));

        // Two keys at the same value and time step of zero length give NaN costs: nothing is removed.
        var keys = new[] { new Keyframe(0, 0, float.NaN, float.NaN), new Keyframe(1, 1, float.NaN, float.NaN), new Keyframe(2, 2, float.NaN, float.NaN) };
        using var log = new LogCapture();
        // The keys lie at times 0, 1 and 2 and their tangents are NaN, which makes the cost NaN.
        // It sorts to the front and isn't below 10, so removal ends before it starts.
        Assert.Equal(3, AnimationCurveUtils.Simplify(new AnimationCurve(keys), 10f).Length);
    }

    [Fact]
    public void LinearCostIsTheTrapezoidDifference()
    {
        var list = new LinkedList<Keyframe>(new[] { new Keyframe(0, 0), new Keyframe(1, 2), new Keyframe(2, 0) });
        // The 4 is twice the area lost: (0 + 2) * 1 + (2 + 0) * 1 with the key, minus (0 + 0) * 2
        // without it, with no halving.
        Assert.Equal(4f, AnimationCurveUtils.RemovalCostFunction1(list.First!.Next!));
        Assert.Equal(float.PositiveInfinity, AnimationCurveUtils.RemovalCostFunction1(list.First!));
    }

    [Fact]
    public void CurveHoldsEndValuesAndIgnoresADuplicateTime()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, 0), new Keyframe(2, 3, 0, 0));
        Assert.Equal(-1, curve.AddKey(2, 9));
        Assert.Equal(1f, curve.Evaluate(-5));
        Assert.Equal(3f, curve.Evaluate(5));
        // Both tangents are zero, so the curve is symmetric and passes the middle at (1 + 3) / 2 =
        // 2.
        Assert.Equal(2f, curve.Evaluate(1), 5);
    }
}
