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
    // The time of the last key of any curve, worked out again after a curve or its keys changed (NaN: not known).
    private float lastKeyTime = float.NaN;

    /// <summary>Bumped when a curve is set, so targets resolved for the old bindings are looked up again.</summary>
    internal int BindingsVersion { get; private set; }

    public AnimationClip() { }
    public AnimationClip(string name) => this.name = name;

    /// <summary>Seconds: as set, else the time of the last key of any curve.</summary>
    public float Length
    {
        get => length ?? LastKeyTime();
        set => length = value;
    }

    private float LastKeyTime()
    {
        if (float.IsNaN(lastKeyTime)) lastKeyTime = ScanLastKeyTime();
        return lastKeyTime;
    }

    internal void CurveKeysChanged() => lastKeyTime = float.NaN;

    private float ScanLastKeyTime()
    {
        if (bindings.Count == 0) return 0f;
        float last = float.MinValue;
        for (int i = 0; i < bindings.Count; i++)
        {
            var curve = bindings[i].Curve;
            last = MathF.Max(last, curve.Length > 0 ? curve[curve.Length - 1].time : 0f);
        }
        return last;
    }

    public bool IsLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<Binding> Bindings => bindings;

    /// <summary>Animates a property of the object at <paramref name="path"/> (replacing an earlier curve of it).</summary>
    public void SetCurve(string path, ClipProperty property, AnimationCurve? curve)
    {
        for (int i = bindings.Count - 1; i >= 0; i--)
        {
            if (bindings[i].Path != path || bindings[i].Property != property) continue;
            bindings[i].Curve.RemoveClip(this);
            bindings.RemoveAt(i);
        }
        if (curve != null)
        {
            bindings.Add(new Binding(path, property, curve));
            curve.AddClip(this);
        }
        BindingsVersion++;
        lastKeyTime = float.NaN;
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

    /// <summary>Samples with the targets of the bindings already resolved (<see cref="BindingTargets"/>), one per binding.</summary>
    internal void Sample(BindingTargets.Resolved resolved, float time, PoseBuffer pose, float weight)
    {
        var targets = resolved.targets;
        var slots = resolved.SlotsIn(pose);
        for (int i = 0; i < bindings.Count; i++)
        {
            if (targets[i] == null) continue;
            var b = bindings[i];
            pose.BlendAt(slots[i], b.Property, b.Curve.Evaluate(time), weight);
        }
    }

    /// <summary>Fills <paramref name="targets"/> (one slot per binding) with the transforms the bindings name below <paramref name="root"/>.</summary>
    internal void ResolveTargets(Transform root, Transform?[] targets)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var path = bindings[i].Path;
            targets[i] = path.Length == 0 ? root : root.Find(path);
        }
    }

    public readonly record struct Binding(string Path, ClipProperty Property, AnimationCurve Curve);
}

/// <summary>
/// Animated values gathered for one frame, blended by weight, then written to the transforms in the order
/// they were first animated that frame. A transform keeps its slot from frame to frame (found without being
/// added again); the current values of a part (position, angles, scale) are read only once a clip animates it.
/// A slot remembers the last rotation it read with the angles it gave and the last angles it wrote with the
/// rotation they made, so a bone held still converts neither way again; a transform below another one animated
/// the same frame is not marked moved again (its animated ancestor's mark covers it).
/// </summary>
internal sealed class PoseBuffer
{
    private const int PositionBits = 0b000_000_111, EulerBits = 0b000_111_000, ScaleBits = 0b111_000_000;

    private readonly Dictionary<Transform, int> slots = new();
    private Entry[] entries = new Entry[16];
    private int count;
    /// <summary>The slots animated this frame, in the order they were first animated.</summary>
    private int[] used = new int[16];
    private int usedCount;
    /// <summary>Bumped at each apply: an entry whose frame differs has not been animated yet this frame.</summary>
    private int frame = 1;
    /// <summary>The slots of each slot's ancestors that have slots too (an entry's range), laid out for a hierarchy version and slot count.</summary>
    private int[] ancestorSlots = new int[16];
    private int ancestorsHierarchy = -1, ancestorsCount = -1;

    private struct Entry
    {
        public Transform transform;
        public Vector3 position, euler, scale;
        public int mask, frame;
        public Quaternion readRotation, writtenRotation;
        public Vector3 readEuler, writtenEuler;
        public bool hasRead, hasWritten;
        public int firstAncestor, ancestorCount;
    }

    /// <summary>Bumped whenever the slots are laid out anew: slot numbers handed out before are void.</summary>
    public int Layout { get; private set; }

    public void Clear()
    {
        slots.Clear();
        Array.Clear(entries, 0, count);
        count = 0;
        usedCount = 0;
        ancestorsCount = -1;
        Layout++;
    }

    /// <summary>The transform's slot, made on first use.</summary>
    public int SlotOf(Transform t)
    {
        if (!slots.TryGetValue(t, out int slot))
        {
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            slot = count++;
            slots[t] = slot;
            entries[slot].transform = t;
        }
        return slot;
    }

    public void Blend(Transform t, ClipProperty p, float value, float weight) => BlendAt(SlotOf(t), p, value, weight);

    public void BlendAt(int slot, ClipProperty p, float value, float weight)
    {
        ref var e = ref entries[slot];
        if (e.frame != frame)
        {
            e.frame = frame;
            e.mask = 0;
            if (usedCount == used.Length) Array.Resize(ref used, usedCount * 2);
            used[usedCount++] = slot;
        }
        int bit = 1 << (int)p;
        int axis = (int)p % 3;
        int group = (int)p < 3 ? PositionBits : (int)p < 6 ? EulerBits : ScaleBits;
        if ((e.mask & group) == 0)
        {
            // The part's first animated axis this frame: the others keep the transform's current values.
            var t = e.transform;
            if (group == PositionBits) e.position = t.LocalPosition;
            else if (group == EulerBits) e.euler = CurrentEuler(ref e, t.LocalRotation);
            else e.scale = t.LocalScale;
        }
        ref Vector3 v = ref (int)p < 3 ? ref e.position : ref (int)p < 6 ? ref e.euler : ref e.scale;
        float current = axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
        float blended = (int)p is >= 3 and < 6
            ? current + MathX.DeltaAngle(current, value) * weight
            : current + (value - current) * weight;
        if (axis == 0) v.X = blended; else if (axis == 1) v.Y = blended; else v.Z = blended;
        e.mask |= bit;
    }

    /// <summary>The angles of a local rotation: those of the last rotation read when it is the same one, bit for bit.</summary>
    private static Vector3 CurrentEuler(ref Entry e, Quaternion rotation)
    {
        if (e.hasRead && SameBits(rotation, e.readRotation)) return e.readEuler;
        e.readRotation = rotation;
        e.readEuler = MathX.ToEuler(rotation);
        e.hasRead = true;
        return e.readEuler;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public void Apply()
    {
        bool gone = false;
        if (usedCount > 0) LayOutAncestors(entries[used[0]].transform);
        for (int i = 0; i < usedCount; i++)
        {
            ref var e = ref entries[used[i]];
            var t = e.transform;
            if (!t.IsAlive)
            {
                gone = true;
                continue;
            }
            var rotation = Quaternion.Identity;
            if ((e.mask & EulerBits) != 0)
            {
                if (e.hasWritten && SameBits(e.euler, e.writtenEuler)) rotation = e.writtenRotation;
                else
                {
                    rotation = Quaternion.Normalize(MathX.Euler(e.euler));
                    e.writtenEuler = e.euler;
                    e.writtenRotation = rotation;
                    e.hasWritten = true;
                }
            }
            t.SetAnimatedPose(e.mask, e.position, rotation, e.scale, !AncestorAnimated(in e));
        }
        usedCount = 0;
        frame++;
        // A destroyed transform gives up its slot: the slots are laid out again from the next frame.
        if (gone) Clear();
    }

    /// <summary>True when an ancestor of the entry's transform is animated this frame (and so marks it moved).</summary>
    private bool AncestorAnimated(in Entry e)
    {
        for (int k = 0; k < e.ancestorCount; k++)
        {
            ref var a = ref entries[ancestorSlots[e.firstAncestor + k]];
            if (a.frame == frame && a.mask != 0 && a.transform.IsAlive) return true;
        }
        return false;
    }

    /// <summary>Finds each slot's ancestors among the slots, again only when the slots or the world's hierarchy have changed.</summary>
    private void LayOutAncestors(Transform any)
    {
        int hierarchy = any.owner.world.HierarchyVersion;
        if (hierarchy == ancestorsHierarchy && count == ancestorsCount) return;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            e.firstAncestor = n;
            for (var p = e.transform.Parent; p != null; p = p.Parent)
            {
                if (!slots.TryGetValue(p, out int slot)) continue;
                if (n == ancestorSlots.Length) Array.Resize(ref ancestorSlots, n * 2);
                ancestorSlots[n++] = slot;
            }
            e.ancestorCount = n - e.firstAncestor;
        }
        ancestorsHierarchy = hierarchy;
        ancestorsCount = count;
    }
}

/// <summary>
/// The transforms that clips' bindings name below one animated root, resolved on first use and again only when
/// the world's hierarchy, the root or the clip's curves have changed since.
/// </summary>
internal sealed class BindingTargets
{
    private readonly Dictionary<AnimationClip, Resolved> byClip = new(ReferenceEqualityComparer.Instance);
    // The clip asked for last: an animator out of a cross-fade samples one clip frame after frame.
    private AnimationClip? lastClip;
    private Resolved? lastResolved;

    internal sealed class Resolved
    {
        public Transform?[] targets = Array.Empty<Transform?>();
        public Transform? root;
        public int hierarchyVersion, bindingsVersion;
        /// <summary>Each target's slot in the pose of <see cref="slotsLayout"/> (-1 without a target).</summary>
        private int[] slots = Array.Empty<int>();
        private int slotsLayout = -1;
        private PoseBuffer? slotsPose;

        public void TargetsChanged() => slotsPose = null;

        /// <summary>The targets' slots in <paramref name="pose"/>, found again only once its slots were laid out anew.</summary>
        public int[] SlotsIn(PoseBuffer pose)
        {
            if (slotsPose == pose && slotsLayout == pose.Layout) return slots;
            if (slots.Length != targets.Length) slots = new int[targets.Length];
            for (int i = 0; i < targets.Length; i++) slots[i] = targets[i] is { } t ? pose.SlotOf(t) : -1;
            slotsPose = pose;
            slotsLayout = pose.Layout;
            return slots;
        }
    }

    public Resolved For(AnimationClip clip, Transform root)
    {
        int hierarchy = root.owner.world.HierarchyVersion;
        Resolved? r;
        if (ReferenceEquals(clip, lastClip)) r = lastResolved!;
        else if (!byClip.TryGetValue(clip, out r))
        {
            byClip[clip] = r = new Resolved();
        }
        lastClip = clip;
        lastResolved = r;
        // A new entry has no root yet, so it is always resolved.
        if (r.root == root && r.hierarchyVersion == hierarchy && r.bindingsVersion == clip.BindingsVersion) return r;
        int n = clip.Bindings.Count;
        if (r.targets.Length != n) r.targets = new Transform?[n];
        clip.ResolveTargets(root, r.targets);
        r.TargetsChanged();
        r.root = root;
        r.hierarchyVersion = hierarchy;
        r.bindingsVersion = clip.BindingsVersion;
        return r;
    }
}
