using System.Numerics;
using System.Runtime.CompilerServices;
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
    // How the curves are sampled, made again after a curve or its keys changed.
    private SamplePlan? plan;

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

    internal void CurveKeysChanged()
    {
        lastKeyTime = float.NaN;
        plan = null;
    }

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
        plan = null;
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

    /// <summary>Lays the curves out for sampling now (a first sample then makes nothing).</summary>
    internal void PrepareSampling() => plan ??= new SamplePlan(bindings);

    /// <summary>Samples with the targets of the bindings already resolved (<see cref="BindingTargets"/>), one per binding.</summary>
    internal void Sample(BindingTargets.Resolved resolved, float time, PoseBuffer pose, float weight)
    {
        var p = plan ??= new SamplePlan(bindings);
        var values = p.Evaluate(time);
        var slots = resolved.SlotsIn(pose);
        pose.BlendRuns(p.runs, slots, values, weight);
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

    /// <summary>
    /// Bindings that follow each other on one path and one part of the transform (position, angles or scale),
    /// blended together: the binding of each axis, or -1.
    /// </summary>
    internal readonly struct Run(int first, int part, int x, int y, int z, int bits)
    {
        public readonly int first = first, part = part, x = x, y = y, z = z, bits = bits;
    }

    /// <summary>
    /// The clip's curves laid out for sampling: curves with the same key times share the search for the segment
    /// and the cubic's weights at a time, then each takes its own terms (the same arithmetic as
    /// <see cref="AnimationCurve.Evaluate"/>, value for value); curves of fewer than two keys have one value.
    /// </summary>
    internal sealed class SamplePlan
    {
        public readonly Run[] runs;
        private readonly float[] values;
        private readonly Group[] groups;
        // The time the values were worked out for last (its bits; figures on one clip and time ask again), kept
        // only while every curve had keys on both sides of it: outside them a curve's wrap modes, which may change
        // at any time, are read.
        private int evaluatedBits;
        private bool evaluated;

        private sealed class Group(float[] times, AnimationCurve[] curves, int[] bindings, AnimationCurve.Segment[] terms)
        {
            public readonly float[] times = times;
            public readonly AnimationCurve[] curves = curves;
            public readonly int[] bindings = bindings;
            /// <summary>Segment by segment, the terms of each curve.</summary>
            public readonly AnimationCurve.Segment[] terms = terms;
            /// <summary>The segment of the last time asked (a hint: checked before use).</summary>
            public int cursor;
        }

        public SamplePlan(List<Binding> bindings)
        {
            int n = bindings.Count;
            values = new float[n];
            var grouped = new List<(float[] Times, List<int> Bindings)>();
            for (int i = 0; i < n; i++)
            {
                var layout = bindings[i].Curve.Layout;
                if (layout.times.Length < 2)
                {
                    values[i] = layout.times.Length == 0 ? 0f : layout.source[0].value;
                    continue;
                }
                int g = grouped.FindIndex(e => e.Times.AsSpan().SequenceEqual(layout.times));
                if (g < 0) grouped.Add((layout.times, new List<int> { i }));
                else grouped[g].Bindings.Add(i);
            }
            groups = new Group[grouped.Count];
            for (int g = 0; g < groups.Length; g++)
            {
                var (times, members) = grouped[g];
                int m = members.Count, segments = times.Length - 1;
                var curves = new AnimationCurve[m];
                var terms = new AnimationCurve.Segment[segments * m];
                for (int j = 0; j < m; j++)
                {
                    curves[j] = bindings[members[j]].Curve;
                    var own = curves[j].Layout.segments;
                    for (int k = 0; k < segments; k++) terms[k * m + j] = own[k];
                }
                groups[g] = new Group(times, curves, members.ToArray(), terms);
            }

            var list = new List<Run>();
            for (int i = 0; i < n;)
            {
                int part = (int)bindings[i].Property / 3;
                int x = -1, y = -1, z = -1, bits = 0, j = i;
                for (; j < n && bindings[j].Path == bindings[i].Path && (int)bindings[j].Property / 3 == part; j++)
                {
                    int axis = (int)bindings[j].Property % 3;
                    if (axis == 0) x = j; else if (axis == 1) y = j; else z = j;
                    bits |= 1 << (int)bindings[j].Property;
                }
                list.Add(new Run(i, part, x, y, z, bits));
                i = j;
            }
            runs = list.ToArray();
        }

        /// <summary>Each binding's curve value at <paramref name="time"/>, by binding.</summary>
        public float[] Evaluate(float time)
        {
            int bits = BitConverter.SingleToInt32Bits(time);
            if (evaluated && bits == evaluatedBits) return values;
            evaluated = true;
            evaluatedBits = bits;
            for (int g = 0; g < groups.Length; g++)
            {
                var group = groups[g];
                var times = group.times;
                var members = group.bindings;
                var terms = group.terms;
                int m = members.Length, last = times.Length - 1;
                if (time > times[0] && time < times[last])
                {
                    int seg = group.cursor;
                    if (!(seg < last && times[seg] <= time && time < times[seg + 1]))
                    {
                        seg = seg + 1 < last && times[seg + 1] <= time && time < times[seg + 2] ? seg + 1 : AnimationCurve.FindSegment(times, time);
                        group.cursor = seg;
                    }
                    float t0 = times[seg];
                    float s = (time - t0) / (times[seg + 1] - t0);
                    float s2 = s * s, s3 = s2 * s;
                    float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
                    int at = seg * m;
                    for (int j = 0; j < m; j++)
                    {
                        ref readonly var k = ref terms[at + j];
                        values[members[j]] = k.hold ? k.v0 : h00 * k.v0 + h10 * k.m0 + h01 * k.v1 + h11 * k.m1;
                    }
                }
                else if (time == times[0])
                {
                    for (int j = 0; j < m; j++) values[members[j]] = terms[j].v0;
                }
                else if (time == times[last])
                {
                    int at = (last - 1) * m;
                    for (int j = 0; j < m; j++) values[members[j]] = terms[at + j].v1;
                }
                else
                {
                    // Outside the keys each curve wraps by its own modes.
                    evaluated = false;
                    var curves = group.curves;
                    for (int j = 0; j < m; j++) values[members[j]] = curves[j].Evaluate(time);
                }
            }
            return values;
        }
    }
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
        /// <summary>Whether the transform was alive at this frame's apply (set for the frame's animated slots).</summary>
        public bool alive;
        public int firstAncestor, ancestorCount;
    }

    /// <summary>The world's shared conversions between rotations and angles, once the owner is enabled in a world.</summary>
    public RotationMemo? memo;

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

    /// <summary>Marks the entry blended this frame: its parts start again from the transform's values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Touch(ref Entry e, int slot)
    {
        if (e.frame == frame) return;
        e.frame = frame;
        e.mask = 0;
        if (usedCount == used.Length) Array.Resize(ref used, usedCount * 2);
        used[usedCount++] = slot;
    }

    public void BlendAt(int slot, ClipProperty p, float value, float weight)
    {
        ref var e = ref entries[slot];
        Touch(ref e, slot);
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
            ? BlendAngle(current, value, weight)
            : current + (value - current) * weight;
        if (axis == 0) v.X = blended; else if (axis == 1) v.Y = blended; else v.Z = blended;
        e.mask |= bit;
    }

    /// <summary>
    /// Blends a clip's runs (the axes of one part of a target: 0 position, 1 angles, 2 scale) in their order, as
    /// <see cref="BlendAt"/> does axis by axis; a run whose target is missing (slot -1) is passed over.
    /// </summary>
    public void BlendRuns(AnimationClip.Run[] runs, int[] slots, float[] values, float weight)
    {
        var all = entries;
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            int slot = slots[run.first];
            if (slot < 0) continue;
            ref var e = ref all[slot];
            Touch(ref e, slot);
            BlendRun(ref e, in run, values, weight);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlendRun(ref Entry e, in AnimationClip.Run run, float[] values, float weight)
    {
        if (run.part == 1)
        {
            if ((e.mask & EulerBits) == 0) e.euler = CurrentEuler(ref e, e.transform.LocalRotation);
            if (run.x >= 0) e.euler.X = BlendAngle(e.euler.X, values[run.x], weight);
            if (run.y >= 0) e.euler.Y = BlendAngle(e.euler.Y, values[run.y], weight);
            if (run.z >= 0) e.euler.Z = BlendAngle(e.euler.Z, values[run.z], weight);
        }
        else
        {
            ref Vector3 v = ref e.position;
            if (run.part == 0)
            {
                if ((e.mask & PositionBits) == 0) e.position = e.transform.LocalPosition;
            }
            else
            {
                if ((e.mask & ScaleBits) == 0) e.scale = e.transform.LocalScale;
                v = ref e.scale;
            }
            if (run.x >= 0) v.X += (values[run.x] - v.X) * weight;
            if (run.y >= 0) v.Y += (values[run.y] - v.Y) * weight;
            if (run.z >= 0) v.Z += (values[run.z] - v.Z) * weight;
        }
        e.mask |= run.bits;
    }

    /// <summary>
    /// <c>current + MathX.DeltaAngle(current, target) * weight</c>, bit for bit: a difference within one turn
    /// either way needs no division to bring into [0, 360).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float BlendAngle(float current, float target, float weight)
    {
        float t = target - current;
        float delta;
        // DeltaAngle's Repeat takes floor(t / 360) * 360 off: 0 here, and -360 below (t / 360 lies in [-1, 0)).
        if (t > 0f && t < 360f) delta = t;
        else if (t < -1e-30f && t > -360f) delta = t + 360f;
        else if (t == 0f) delta = 0f;
        else delta = MathX.Repeat(t, 360f);
        if (delta > 180f) delta -= 360f;
        return current + delta * weight;
    }

    /// <summary>The angles of a local rotation: those of the last rotation read when it is the same one, bit for bit.</summary>
    private Vector3 CurrentEuler(ref Entry e, Quaternion rotation)
    {
        if (e.hasRead && SameBits(rotation, e.readRotation)) return e.readEuler;
        e.readRotation = rotation;
        e.readEuler = memo != null ? memo.ToEuler(rotation) : MathX.ToEuler(rotation);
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
        // Whether each animated transform is still there, read once: the ones below it ask too.
        for (int i = 0; i < usedCount; i++)
        {
            ref var e = ref entries[used[i]];
            e.alive = e.transform.IsAlive;
        }
        for (int i = 0; i < usedCount; i++)
        {
            ref var e = ref entries[used[i]];
            var t = e.transform;
            if (!e.alive)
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
                    rotation = memo != null ? memo.ToRotation(e.euler) : Quaternion.Normalize(MathX.Euler(e.euler));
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
            if (a.frame == frame && a.mask != 0 && a.alive) return true;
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
