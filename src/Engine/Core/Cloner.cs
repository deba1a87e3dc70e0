/*
 * Copies an object tree in two passes that share one CloneMap. CopyTree creates the objects and
 * components and records each original with its copy; CopyComponents then fills the fields,
 * replacing references through the finished map. The order matters: a field may refer to an object
 * that comes later in the tree, which has no copy to point to until the first pass ends.
 * FieldCopier decides which fields are copied and whether a value is remapped, duplicated or
 * shared.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>The originals-to-copies map of one clone, for remapping references into the copied hierarchy.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Compares by reference, so a type with its own Equals cannot make two originals share an
    /// entry.
    /// </summary>
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of an object or component inside the cloned hierarchy, or the original when it lies outside.</summary>
    public object? Map(object? original) => original != null && map.TryGetValue(original, out var copy) ? copy : original;

    public T? Map<T>(T? original) where T : class => (T?)Map((object?)original);
}

internal static class Cloner
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) =>
        Instantiate(original, parent, worldPositionStays, position, rotation, out _);

    /// <summary>
    /// Deep-copies an object and its children (a detached template or a live object) into the target
    /// scene: the parent's, else the one being built, else the active one. Creation callbacks run once
    /// the whole copy is in place, with its fields set.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, out CloneMap map)
    {
        // The copy joins the world of its parent, else of the original (templates live in their world too).
        var world = parent?.Object.world ?? original.world;
        map = new CloneMap();
        world.BeginDeferred();
        SceneObject copy;
        try
        {
            var scene = parent?.Object.Scene ?? world.TargetScene;
            copy = CopyTree(original, world, scene, map);
            CopyComponents(original, map);
            // The parent is set first, so that a given position or rotation replaces whatever
            // SetParent left.
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            // Runs after parenting and from the top down, so each object's flag is worked out when
            // those above it in the copy already have theirs.
            SetActiveFlags(copy);
        }
        finally
        {
            // In a finally block, so that a copy that throws does not leave the world deferring.
            world.EndDeferred();
        }
        return copy;
    }

    private static void SetActiveFlags(SceneObject obj)
    {
        obj.activeInHierarchy = obj.ComputeActiveInHierarchy();
        foreach (var child in obj.transform.children) SetActiveFlags(child.owner);
    }

    private static SceneObject CopyTree(SceneObject original, World world, Scene? scene, CloneMap map)
    {
        var copy = new SceneObject(original.Name, world, scene) { Tag = original.Tag, Layer = original.Layer };
        if (!original.ActiveSelf) copy.SetActiveSilently(false);
        map.Add(original, copy);
        // Components are created first (so references between them can be remapped), filled afterwards.
        foreach (var c in original.components)
        {
            if (c.life == ComponentLife.Destroyed) continue;
            if (c is Transform t)
            {
                // The new object already has a Transform, so only a derived type has to be created
                // and added. The map entry is made afterwards and takes whichever transform the
                // copy then holds.
                if (t.GetType() != typeof(Transform)) copy.AddComponent((Component)Activator.CreateInstance(t.GetType())!);
                map.Add(t, copy.transform);
                continue;
            }
            // Needs a public parameterless constructor on the component type; without one this
            // throws and the clone fails.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledSilently(c.Enabled);
            copy.AddComponent(cc);
            map.Add(c, cc);
        }
        foreach (var child in original.transform.children)
        {
            var childCopy = CopyTree(child.owner, world, scene, map);
            // The link is made directly on both sides, parent and child list, so the steps that go
            // with it follow by hand: the child leaves the scene's roots, as it now hangs below
            // another object, and the world is told of the change.
            childCopy.transform.parent = copy.transform;
            copy.transform.children.Add(childCopy.transform);
            scene?.roots.Remove(childCopy);
            world.HierarchyChanged();
        }
        return copy;
    }

    private static void CopyComponents(SceneObject original, CloneMap map)
    {
        foreach (var c in original.components)
        {
            // Must skip the same components as CopyTree. A destroyed one has no map entry, so Map
            // would hand back the original and it would be copied onto itself.
            if (c.life == ComponentLife.Destroyed) continue;
            var target = (Component)map.Map(c)!;
            target.CopyFrom(c, map);
        }
        foreach (var child in original.transform.children) CopyComponents(child.owner, map);
    }
}

/// <summary>The default field copy of a cloned component.</summary>
internal static class FieldCopier
{
    /// <summary>
    /// The stop type is part of the key because the same type gives a different field list when the
    /// climb ends elsewhere. The dictionary is a plain one, so it is used only under the lock.
    /// </summary>
    private static readonly Dictionary<(Type, Type?), FieldInfo[]> Cache = new();

    /// <summary>
    /// Fields declared by the stop type and its bases are left alone; with none given, the climb
    /// ends at Component.
    /// </summary>
    public static void Copy(object source, object target, CloneMap map, Type? stopAt = null)
    {
        foreach (var field in FieldsOf(source.GetType(), stopAt ?? typeof(Component)))
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map));
    }

    private static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, stopAt), out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != stopAt && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only fields keep what the copy's own constructor gave them.
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    // Delegates are left out, so handlers subscribed to the original do not fire
                    // for the copy.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    // Public fields are copied by default, non-public ones only when marked with
                    // SerializedAttribute.
                    if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) fields.Add(f);
                }
            }
            var result = fields.ToArray();
            Cache[(type, stopAt)] = result;
            return result;
        }
    }

    /// <summary>
    /// Objects and components map into the copy; arrays and lists are copied with their elements mapped;
    /// plain data classes marked <see cref="SerializableAttribute"/> are deep-copied; everything else
    /// (assets, meshes, materials) is shared.
    /// </summary>
    public static object? CopyValue(object? value, Type declared, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component: return map.Map(value);
            case string: return value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                // Elements that hold no references need no remapping, so a shallow clone is
                // already a full copy.
                if (element.IsPrimitive || element.IsEnum || (element.IsValueType && !ContainsReferences(element)))
                    return array.Clone();
                var copy = Array.CreateInstance(element, array.Length);
                // Each element is mapped on its own: an array of a child and an outside object
                // becomes the child's copy and the same outside object.
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
                return copy;
            }
            // Matches List itself only; a class derived from it falls through to the rules below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var element = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, element, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // The attribute must stand on the type itself, not on a base, and a public parameterless
        // constructor is needed; otherwise the instance is shared.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Unlike the fields of a component, non-public ones are copied here without
                // needing an attribute.
                if (f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            }
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Looks through nested structs for a reference. The test against the type itself ends the
    /// recursion at primitives, whose only instance field is of their own type: Vector3 leads to
    /// float, float to itself, and the answer is false.
    /// </summary>
    private static bool ContainsReferences(Type valueType) =>
        valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != valueType && ContainsReferences(f.FieldType)));
}
