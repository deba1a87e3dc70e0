using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>A transform property a clip animates.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,
}

/// <summary>
/// Keyed curves on the local transform values of objects below the animated object, each found by a path of
/// child names ("" is the object itself, "Arm/Hand" a grandchild). Euler angles are degrees (z, x, y order).
/// </summary>
public sealed class AnimationClip
{
    public string name = "";
    public WrapMode wrapMode = WrapMode.Once;
    public float frameRate = 60f;
    private readonly List<Binding> bindings = new();
    private float? length;

    public AnimationClip() { }
    public AnimationClip(string name) => this.name = name;

    /// <summary>Seconds: as set, else the time of the last key of any curve.</summary>
    public float Length
    {
        get => length ?? (bindings.Count == 0 ? 0f : bindings.Max(b => b.Curve.Length > 0 ? b.Curve[b.Curve.Length - 1].time : 0f));
        set => length = value;
    }

    public bool IsLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<Binding> Bindings => bindings;

    /// <summary>Animates a property of the object at <paramref name="path"/> (replacing an earlier curve of it).</summary>
    public void SetCurve(string path, ClipProperty property, AnimationCurve? curve)
    {
        bindings.RemoveAll(b => b.Path == path && b.Property == property);
        if (curve != null) bindings.Add(new Binding(path, property, curve));
    }

    /// <summary>The clip's time for a play time, wrapped by the clip's mode.</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        return wrapMode switch
        {
            WrapMode.Loop => MathX.Repeat(time, len),
            WrapMode.PingPong => MathX.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }

    /// <summary>Sets the animated values of the hierarchy under <paramref name="root"/> at a clip time.</summary>
    public void SampleAnimation(Transform root, float time)
    {
        var pose = new PoseBuffer();
        Sample(root, time, pose, 1f);
        pose.Apply();
    }

    internal void Sample(Transform root, float time, PoseBuffer pose, float weight)
    {
        foreach (var b in bindings)
        {
            var target = b.Path.Length == 0 ? root : root.Find(b.Path);
            if (target == null) continue;
            pose.Blend(target, b.Property, b.Curve.Evaluate(time), weight);
        }
    }

    public readonly record struct Binding(string Path, ClipProperty Property, AnimationCurve Curve);
}

/// <summary>Animated values gathered for one frame, blended by weight, then written to the transforms.</summary>
internal sealed class PoseBuffer
{
    private readonly Dictionary<Transform, Entry> entries = new();

    private sealed class Entry
    {
        public Vector3 position, euler, scale;
        public int mask;
    }

    public void Clear() => entries.Clear();

    public void Blend(Transform t, ClipProperty p, float value, float weight)
    {
        if (!entries.TryGetValue(t, out var e))
        {
            entries[t] = e = new Entry { position = t.LocalPosition, euler = t.LocalEulerAngles, scale = t.LocalScale };
        }
        int bit = 1 << (int)p;
        int axis = (int)p % 3;
        ref Vector3 v = ref (int)p < 3 ? ref e.position : ref (int)p < 6 ? ref e.euler : ref e.scale;
        float current = axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
        float blended = (int)p is >= 3 and < 6
            ? current + MathX.DeltaAngle(current, value) * weight
            : current + (value - current) * weight;
        if (axis == 0) v.X = blended; else if (axis == 1) v.Y = blended; else v.Z = blended;
        e.mask |= bit;
    }

    public void Apply()
    {
        foreach (var (t, e) in entries)
        {
            if (!t.IsAlive) continue;
            if ((e.mask & 0b000_000_111) != 0) t.LocalPosition = e.position;
            if ((e.mask & 0b000_111_000) != 0) t.LocalEulerAngles = e.euler;
            if ((e.mask & 0b111_000_000) != 0) t.LocalScale = e.scale;
        }
        entries.Clear();
    }
}
