namespace Engine.Animation;

/// <summary>
/// A keyed float curve: keys kept sorted by time, each segment the cubic Hermite of its two keys'
/// values and slopes (the first key's out-slope, the second key's in-slope); outside the keyed range
/// the curve holds its end values.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys;

    public AnimationCurve() => keys = new List<Keyframe>();

    /// <summary>A curve of the given keys, sorted by time; of keys sharing a time the first is kept.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = new List<Keyframe>(keys.Length);
        foreach (var key in keys) AddKey(key);
    }

    /// <summary>A copy of the keys; setting replaces them all (sorted, first of equal times kept).</summary>
    public Keyframe[] Keys
    {
        get => keys.ToArray();
        set
        {
            keys.Clear();
            foreach (var key in value) AddKey(key);
        }
    }

    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key at its place by time; returns its index, or -1 (curve unchanged) when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time < key.time) lo = mid + 1;
            else hi = mid;
        }
        if (lo < keys.Count && keys[lo].time == key.time) return -1;
        keys.Insert(lo, key);
        return lo;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/>; returns the key's new index after re-sorting, or -1 when its time is taken by another key (the old key is then kept).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = keys[index];
        keys.RemoveAt(index);
        int at = AddKey(key);
        if (at < 0) keys.Insert(index, old);
        return at;
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.time - a.time;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
