using System.Numerics;

namespace Engine.Core;

public enum Space { World = 0, Self = 1 }

/// <summary>
/// Position, rotation and scale of an object in its parent's space, and its place in the hierarchy.
/// Matrices are System.Numerics matrices (row-vector form); read frames through
/// <see cref="MatrixColumns"/>, whose columns are those of the column-vector form.
/// </summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // The inverse of localToWorld, worked out on first use after each recompute.
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool inverseValid;
    private bool dirty = true;
    private bool hasChanged = true;
    private int version;
    // This transform and every one below it are already marked moved (matrix dirty, changed, version bumped)
    // and none of that was read since: marking any of them again would change nothing anyone can see. Holds for
    // a transform only while it holds for all its children; whatever reads or clears a mark clears it upwards.
    private bool settled;

    /// <summary>Set whenever the pose changes; cleared only by the code that reads it.</summary>
    public bool HasChanged
    {
        get => hasChanged;
        set
        {
            hasChanged = value;
            if (!value && settled) Unsettle();
        }
    }

    /// <summary>Changes with the world pose (this transform's or a parent's), for readers that cache it: compare for equality only.</summary>
    internal int poseVersion
    {
        get
        {
            if (settled) Unsettle();
            return version;
        }
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    // ---- local pose ------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Local scale; a negative component mirrors.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>
    /// Sets the parts of the local pose an animation wrote (bits 0-2 position, 3-5 rotation, normalised already,
    /// 6-8 scale), as the separate setters would, marking the hierarchy below changed once instead of once per
    /// part; not at all when <paramref name="markMoved"/> is false (an animated ancestor's mark covers it).
    /// </summary>
    internal void SetAnimatedPose(int mask, Vector3 position, Quaternion rotation, Vector3 scale, bool markMoved)
    {
        if ((mask & 0b000_000_111) != 0) localPosition = position;
        if ((mask & 0b000_111_000) != 0) localRotation = rotation;
        if ((mask & 0b111_000_000) != 0) localScale = scale;
        if (mask != 0 && markMoved) MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world pose ------------------------------------------------------------------------------

    public Vector3 Position
    {
        get
        {
            if (dirty) Recompute();
            return localToWorld.Translation;
        }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (dirty) Recompute();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, as far as a scale can describe it (exact without skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            SetLocalPositionAndRotation(position, rotation);
            return;
        }
        SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathX.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathX.FromToRotation(Vector3.UnitX, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (dirty) Recompute();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (dirty) Recompute();
            if (!inverseValid)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseValid = true;
            }
            return worldToLocal;
        }
    }

    /// <summary>The local matrix: scale, then rotation, then translation.</summary>
    public Matrix4x4 LocalMatrix => ComposeLocal();

    // Scale, rotation and translation written straight into one matrix: the rotation's rows scaled, the translation as
    // the last row (what the product of the three matrices holds, without two matrix products).
    private Matrix4x4 ComposeLocal()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        var s = localScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
        return m;
    }

    private void Recompute()
    {
        var local = ComposeLocal();
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            var above = parent;
            if (above.dirty) above.Recompute();
            localToWorld = local * above.localToWorld;
            worldRotation = Quaternion.Normalize(above.worldRotation * localRotation);
        }
        dirty = false;
        inverseValid = false;
        // The parent's matrix was read first, so nothing above is settled.
        settled = false;
    }

    private void MarkDirty()
    {
        if (settled) return;
        hasChanged = true;
        version++;
        dirty = true;
        MarkChildrenDirty();
        settled = true;
    }

    private void MarkChildrenDirty()
    {
        // Marking runs no callbacks: the list cannot change under the span.
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children))
        {
            if (child.settled) continue;
            child.hasChanged = true;
            child.version++;
            child.dirty = true;
            if (child.children.Count != 0) child.MarkChildrenDirty();
            child.settled = true;
        }
    }

    /// <summary>A mark of this transform was read or cleared: it and the transforms above it are no longer settled.</summary>
    private void Unsettle()
    {
        for (var t = this; t != null && t.settled; t = t.parent) t.settled = false;
    }

    // ---- conversions -----------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    // ---- motion ----------------------------------------------------------------------------------

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) Position += translation;
        else Position += TransformDirection(translation);
    }

    /// <summary>Rotates by Euler angles in degrees, in local space (default) or world space.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var delta = MathX.Euler(eulers);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var delta = MathX.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point by <paramref name="angle"/> degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = MathX.AngleAxis(angle, axis);
        var position = Position;
        Position = point + Vector3.Transform(position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ---- hierarchy -------------------------------------------------------------------------------

    /// <summary>
    /// Changes the parent. With <paramref name="worldPositionStays"/> the world pose is kept;
    /// otherwise the local pose is kept. A null parent makes the object a root of its scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new ArgumentException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var oldParent = parent;
        if (parent != null) parent.children.Remove(this);
        else owner.scene?.roots.Remove(owner);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.owner.scene != owner.scene) owner.world.MoveToScene(owner, newParent.owner.scene);
        }
        else owner.scene?.roots.Add(owner);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                var parentScale = parent.LossyScale;
                localPosition = parent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            }
        }
        MarkDirty();
        owner.world.HierarchyChanged();
        OnParentChanged(oldParent);
        owner.world.RefreshActive(owner);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Called after the parent changed (UI layout uses it).</summary>
    protected virtual void OnParentChanged(Transform? oldParent) { }

    /// <summary>Called when this transform has replaced a plain transform on its object.</summary>
    protected internal virtual void TransformAttached() { }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return owner.scene?.roots.IndexOf(owner) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        }
        else if (owner.scene != null)
        {
            var roots = owner.scene.roots;
            roots.Remove(owner);
            roots.Insert(Math.Clamp(index, 0, roots.Count), owner);
        }
        owner.world.HierarchyChanged();
        OnSiblingOrderChanged();
    }

    /// <summary>Called after the sibling order of this transform changed (UI draw order uses it).</summary>
    protected virtual void OnSiblingOrderChanged() { }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or a path "a/b/c" below this transform (the first child of each name).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var list = current.children;
            for (int i = 0; i < list.Count; i++)
                if (part.SequenceEqual(list[i].Name)) { next = list[i]; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Moves hierarchy and pose onto a transform that replaces this one.</summary>
    internal void ReplaceWith(Transform replacement)
    {
        replacement.parent = parent;
        if (parent != null) parent.children[parent.children.IndexOf(this)] = replacement;
        foreach (var child in children)
        {
            child.parent = replacement;
            replacement.children.Add(child);
        }
        children.Clear();
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement.dirty = true;
        // The replacement is not settled yet: neither is anything above it.
        parent?.Unsettle();
        life = ComponentLife.Destroyed;
        owner.world.HierarchyChanged();
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Transform)source;
        localPosition = s.localPosition;
        localRotation = s.localRotation;
        localScale = s.localScale;
        MarkDirty();
        CopyTransformFields(s, map);
    }

    /// <summary>Copies what a transform subtype adds; the default copies its public fields.</summary>
    protected virtual void CopyTransformFields(Transform source, CloneMap map) => FieldCopier.Copy(source, this, map, typeof(Transform));
}
