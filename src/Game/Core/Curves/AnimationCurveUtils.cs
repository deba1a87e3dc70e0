using System.Globalization;
using Engine.Animation;
using Engine.Platform;

namespace Game.Core.Curves;

/// <summary>Smooth tangents for recorded curves, and their simplification within a tolerance.</summary>
public static class AnimationCurveUtils
{
    /// <summary>Sets every key's in- and out-slope to the slope between its neighbours (the key itself at the ends); returns the same curve.</summary>
    public static AnimationCurve SmoothHandles(AnimationCurve curve)
    {
        var keys = curve.Keys;
        int n = keys.Length;
        var smoothed = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            var p = keys[Math.Max(i - 1, 0)];
            var q = keys[Math.Min(i + 1, n - 1)];
            float slope = (q.value - p.value) / (q.time - p.time);
            smoothed[i] = keys[i];
            smoothed[i].inTangent = slope;
            smoothed[i].outTangent = slope;
        }
        curve.Keys = smoothed;
        return curve;
    }

    /// <summary>
    /// A new curve without the keys whose removal changes the curve least, removed cheapest first until
    /// every remaining key costs at least <paramref name="threshold"/>. The first and last keys stay.
    /// </summary>
    public static AnimationCurve Simplify(AnimationCurve curve, float threshold)
    {
        var keys = new LinkedList<Keyframe>(curve.Keys);
        int before = keys.Count;
        var costs = new List<(float Cost, LinkedListNode<Keyframe> Node)>(before);
        for (var node = keys.First; node != null; node = node.Next)
            InsertSorted(costs, RemovalCostFunction2(node), node);

        while (costs.Count > 2 && threshold > costs[0].Cost)
        {
            var node = costs[0].Node;
            var previous = node.Previous;
            var next = node.Next;
            costs.RemoveAt(0);
            keys.Remove(node);
            Reprice(costs, previous);
            Reprice(costs, next);
        }

        var result = new AnimationCurve();
        foreach (var key in keys) result.AddKey(key);
        float reduced = before == 0 ? 0f : (1f - (float)keys.Count / before) * 100f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AnimationCurve keys reduced by {0}%", reduced.ToString("0.##", CultureInfo.InvariantCulture)));
        return result;
    }

    /// <summary>The area between the curve with the key and without it; +infinity for the first and last key.</summary>
    public static float RemovalCostFunction2(LinkedListNode<Keyframe> node)
    {
        if (node.Previous == null || node.Next == null) return float.PositiveInfinity;
        var p = node.Previous.Value;
        var k = node.Value;
        var n = node.Next.Value;
        float d1 = k.time - p.time;
        float d2 = n.time - k.time;
        var p1 = PolynomialUtils.Bezier01(p.value, p.outTangent, k.value, k.outTangent, d1);
        var p2 = PolynomialUtils.Bezier01(k.value, k.outTangent, n.value, n.outTangent, d2);
        var s = p2.Shift(-d1);
        var q = PolynomialUtils.Bezier01(p.value, p.outTangent, n.value, n.outTangent, d1 + d2);
        return PolynomialUtils.AbsLinearIntegral(p1 - q, d1) + PolynomialUtils.AbsLinearIntegral(s - q, d2);
    }

    /// <summary>A linear removal cost (the trapezoid areas with and without the key); +infinity at either end.</summary>
    public static float RemovalCostFunction1(LinkedListNode<Keyframe> node)
    {
        if (node.Previous == null || node.Next == null) return float.PositiveInfinity;
        float tp = node.Previous.Value.time, vp = node.Previous.Value.value;
        float tk = node.Value.time, vk = node.Value.value;
        float tn = node.Next.Value.time, vn = node.Next.Value.value;
        return MathF.Abs((tn - tk) * (vn + vk) + (tk - tp) * (vk + vp) - (tn - tp) * (vn + vp));
    }

    private static void Reprice(List<(float Cost, LinkedListNode<Keyframe> Node)> costs, LinkedListNode<Keyframe>? node)
    {
        if (node == null) return;
        int at = costs.FindIndex(entry => entry.Node == node);
        if (at >= 0) costs.RemoveAt(at);
        InsertSorted(costs, RemovalCostFunction2(node), node);
    }

    /// <summary>Inserts in front of the first entry that does not sort before the cost (so before equal costs).</summary>
    internal static void InsertSorted(List<(float Cost, LinkedListNode<Keyframe> Node)> costs, float cost, LinkedListNode<Keyframe> node)
    {
        int lo = 0, hi = costs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (LinkedKeyframeComparer.Instance.Compare(costs[mid].Cost, cost) < 0) lo = mid + 1;
            else hi = mid;
        }
        costs.Insert(lo, (cost, node));
    }
}
