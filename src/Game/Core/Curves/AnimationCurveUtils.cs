using System.Runtime.CompilerServices;
using System.Globalization;
using Engine.Animation;
using Engine.Platform;

namespace Game.Core.Curves;

/// <summary>Smooth tangents for recorded curves, and their simplification within a tolerance.</summary>
public static class AnimationCurveUtils
{
    /// <summary>Sets every key's in- and out-slope to the slope between its neighbours (the key itself at the ends); returns the same curve.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AnimationCurve Simplify(AnimationCurve curve, float threshold)
    {
        var keys = curve.Keys;
        int before = keys.Length;
        // The keys as a linked list over indices, and the removal costs in a heap: the cheapest first, of
        // equal costs the one priced last (the order InsertSorted keeps). A key priced again leaves its
        // old entry behind, which is skipped when it comes up.
        var previous = new int[before];
        var next = new int[before];
        var priceOf = new long[before];
        for (int i = 0; i < before; i++)
        {
            previous[i] = i - 1;
            next[i] = i + 1 < before ? i + 1 : -1;
        }
        var costs = new PriorityQueue<int, (float Cost, long Sequence)>(before, PricedOrder.Instance);
        long sequence = 0;
        void Price(int i)
        {
            float cost = previous[i] < 0 || next[i] < 0 ? float.PositiveInfinity : RemovalCost(keys[previous[i]], keys[i], keys[next[i]]);
            priceOf[i] = sequence;
            costs.Enqueue(i, (cost, sequence++));
        }
        for (int i = 0; i < before; i++) Price(i);

        int live = before;
        while (live > 2)
        {
            int cheapest;
            (float Cost, long Sequence) price;
            while (costs.TryPeek(out cheapest, out price) && priceOf[cheapest] != price.Sequence) costs.Dequeue();
            if (!(threshold > price.Cost)) break;
            costs.Dequeue();
            priceOf[cheapest] = -1;
            live--;
            int p = previous[cheapest], n = next[cheapest];
            if (p >= 0) next[p] = n;
            if (n >= 0) previous[n] = p;
            if (p >= 0) Price(p);
            if (n >= 0) Price(n);
        }

        // One key per time, the first kept (as adding them one by one would).
        var kept = new List<Keyframe>(live);
        int first = 0;
        while (first < before && priceOf[first] < 0) first++;
        for (int i = before > 0 ? first : -1; i >= 0; i = next[i])
            if (kept.Count == 0 || kept[^1].time != keys[i].time) kept.Add(keys[i]);
        var result = new AnimationCurve(kept.ToArray());
        float reduced = before == 0 ? 0f : (1f - (float)live / before) * 100f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AnimationCurve keys reduced by {0}%", reduced.ToString("0.##", CultureInfo.InvariantCulture)));
        return result;
    }

    /// <summary>Costs as <see cref="LinkedKeyframeComparer"/> orders them; equal costs by the later pricing first.</summary>
    private sealed class PricedOrder : IComparer<(float Cost, long Sequence)>
    {
        public static readonly PricedOrder Instance = new();

        public int Compare((float Cost, long Sequence) a, (float Cost, long Sequence) b)
        {
            bool aNaN = float.IsNaN(a.Cost), bNaN = float.IsNaN(b.Cost);
            if (aNaN != bNaN) return aNaN ? -1 : 1;
            if (!aNaN && a.Cost != b.Cost) return a.Cost < b.Cost ? -1 : 1;
            return b.Sequence.CompareTo(a.Sequence);
        }
    }

    /// <summary>The area between the curve with the key and without it; +infinity for the first and last key.</summary>
    public static float RemovalCostFunction2(LinkedListNode<Keyframe> node)
    {
        if (node.Previous == null || node.Next == null) return float.PositiveInfinity;
        return RemovalCost(node.Previous.Value, node.Value, node.Next.Value);
    }

    /// <summary>The area between the curve with key <paramref name="k"/> and without it, between its neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float RemovalCost(in Keyframe p, in Keyframe k, in Keyframe n)
    {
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
