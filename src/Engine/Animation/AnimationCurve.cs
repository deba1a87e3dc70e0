using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>
/// A curve of keys, cubic Hermite between neighbours (each segment leaves its first key with that key's out
/// slope and reaches the second with its in slope; an infinite slope holds the first value), wrapped outside
/// the keys by <see cref="preWrapMode"/> and <see cref="postWrapMode"/>.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    /// <summary>The segment the last evaluation fell in (a hint: checked before use).</summary>
    private int lastSegment;
    private KeyLayout? layout;
    /// <summary>The clips that play this curve, once per binding: told when the keys change (they keep their length).</summary>
    private List<AnimationClip>? clips;

    public WrapMode preWrapMode = WrapMode.ClampForever;
    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Sorted(keys ?? Array.Empty<Keyframe>());
    }

    /// <summary>A copy of the keys; setting replaces them (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = Sorted(value ?? Array.Empty<Keyframe>());
            KeysChanged();
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    private static Keyframe[] Sorted(Keyframe[] source)
    {
        var copy = (Keyframe[])source.Clone();
        bool ordered = true;
        for (int i = 1; i < copy.Length && ordered; i++) ordered = copy[i - 1].time <= copy[i].time;
        if (ordered) return copy;
        // Stable: keys of equal time keep their order.
        return copy.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }

    /// <summary>Adds a key in time order; returns its index, or -1 when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        foreach (var k in keys)
            if (k.time == key.time) return -1;
        var list = keys.ToList();
        int index = list.FindIndex(k => k.time > key.time);
        if (index < 0) index = list.Count;
        list.Insert(index, key);
        keys = list.ToArray();
        KeysChanged();
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces key <paramref name="index"/>; returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        int at = AddKey(key);
        return at;
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= keys.Length) return;
        var list = keys.ToList();
        list.RemoveAt(index);
        keys = list.ToArray();
        KeysChanged();
    }

    internal void AddClip(AnimationClip clip) => (clips ??= new List<AnimationClip>()).Add(clip);

    internal void RemoveClip(AnimationClip clip) => clips?.Remove(clip);

    private void KeysChanged()
    {
        if (clips == null) return;
        for (int i = 0; i < clips.Count; i++) clips[i].CurveKeysChanged();
    }

    /// <summary>
    /// One segment's terms: its end values and slopes scaled by its length, or a held first value (an infinite
    /// slope at either end, or no length).
    /// </summary>
    internal struct Segment
    {
        public float v0, m0, v1, m1;
        public bool hold;
    }

    /// <summary>The key times and the segments' terms (segment i runs from key i to key i + 1) of one set of keys.</summary>
    internal sealed class KeyLayout(Keyframe[] source, float[] times, Segment[] segments)
    {
        public readonly Keyframe[] source = source;
        public readonly float[] times = times;
        public readonly Segment[] segments = segments;
    }

    /// <summary>The layout of the current keys, made again after they changed.</summary>
    internal KeyLayout Layout => layout is { } l && ReferenceEquals(l.source, keys) ? l : LayOut();

    private KeyLayout LayOut()
    {
        var k = keys;
        int n = k.Length;
        var t = new float[n];
        var segs = new Segment[Math.Max(0, n - 1)];
        for (int i = 0; i < n; i++) t[i] = k[i].time;
        for (int i = 0; i + 1 < n; i++)
        {
            ref readonly var a = ref k[i];
            ref readonly var b = ref k[i + 1];
            float dt = b.time - a.time;
            segs[i] = new Segment
            {
                v0 = a.value,
                m0 = a.outTangent * dt,
                v1 = b.value,
                m1 = b.inTangent * dt,
                hold = dt <= 0f || float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent),
            };
        }
        var l = new KeyLayout(k, t, segs);
        layout = l;
        return l;
    }

    /// <summary>Lays the keys out for evaluation now, so that the next <see cref="Evaluate"/> makes nothing (until the keys change).</summary>
    public void Prepare() => _ = Layout;

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Evaluate(float time)
    {
        var l = Layout;
        var t = l.times;
        var segs = l.segments;
        int n = t.Length;
        if (n == 0) return 0f;
        if (n == 1) return l.source[0].value;
        float start = t[0], end = t[n - 1], span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return segs[0].v0;
        if (time >= end) return segs[n - 2].v1;
        // A clip played forward asks for the segment of the last call or the one after it.
        int last = lastSegment;
        if ((uint)last < (uint)(n - 1) && t[last] <= time)
        {
            if (time < t[last + 1]) return Interpolate(in segs[last], t[last], t[last + 1], time);
            if (last + 2 < n && time < t[last + 2])
            {
                lastSegment = last + 1;
                return Interpolate(in segs[last + 1], t[last + 1], t[last + 2], time);
            }
        }
        int lo = FindSegment(t, time);
        lastSegment = lo;
        return Interpolate(in segs[lo], t[lo], t[lo + 1], time);
    }

    /// <summary>The segment [lo, lo + 1] holding a time strictly inside the keys (binary search).</summary>
    internal static int FindSegment(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The cubic of a segment at a time between its keys, as <see cref="Hermite"/> works it out.</summary>
    private static float Interpolate(in Segment seg, float startTime, float endTime, float time)
    {
        if (seg.hold) return seg.v0;
        float s = (time - startTime) / (endTime - startTime);
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * seg.v0 + (s3 - 2f * s2 + s) * seg.m0 + (-2f * s3 + 3f * s2) * seg.v1 + (s3 - s2) * seg.m1;
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Repeat(time - start, span),
            WrapMode.PingPong => start + PingPong(time - start, span),
            _ => time,
        };
    }

    private static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;

    private static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The cubic between two keys at a time between them.</summary>
    public static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return a.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * m1;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A copy with its own keys.</summary>
    public AnimationCurve Copy() => new(keys) { preWrapMode = preWrapMode, postWrapMode = postWrapMode };
}
