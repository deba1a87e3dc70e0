/*
 * Works out by reflection which callbacks a component type overrides and keeps the answer as a set
 * of flags. For looks a type up in a shared cache and runs Find on a miss; Prepare fills the same
 * cache for a whole assembly, so that the reflection is done before the types are needed.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which engine callbacks a component type overrides; found once per type.</summary>
[Flags]
internal enum CallbackSet : ushort
{
    None = 0,
    Frame = 1 << 0,
    LateFrame = 1 << 1,
    PhysicsStep = 1 << 2,
    SceneStart = 1 << 3,
    Volume = 1 << 4,
    Contact = 1 << 5,
    IKPass = 1 << 6,
    Focus = 1 << 7,
    Suspend = 1 << 8,
    Quitting = 1 << 9,
}

internal static class CallbackTable
{
    /// <summary>
    /// Threads that miss together may each run Find for a type; that is harmless, as they get the
    /// same flags.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    public static CallbackSet For(Type type) => Cache.GetOrAdd(type, Find);

    /// <summary>Finds the callbacks of every concrete component type of the assembly ahead of their first use; returns how many.</summary>
    public static int Prepare(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        int prepared = 0;
        foreach (var type in types)
        {
            if (type == null || type.IsAbstract || type.ContainsGenericParameters || !type.IsSubclassOf(typeof(Component))) continue;
            For(type);
            prepared++;
        }
        return prepared;
    }

    private static CallbackSet Find(Type type)
    {
        var set = CallbackSet.None;
        if (Overrides(type, nameof(Component.OnFrame))) set |= CallbackSet.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) set |= CallbackSet.LateFrame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= CallbackSet.PhysicsStep;
        if (Overrides(type, nameof(Component.OnSceneStart))) set |= CallbackSet.SceneStart;
        // One flag covers entering, staying and leaving: overriding any of the three sets it.
        if (Overrides(type, nameof(Component.OnVolumeEntered)) || Overrides(type, nameof(Component.OnVolumeStayed)) || Overrides(type, nameof(Component.OnVolumeLeft)))
            set |= CallbackSet.Volume;
        if (Overrides(type, nameof(Component.OnCollided)) || Overrides(type, nameof(Component.OnContactStayed)) || Overrides(type, nameof(Component.OnContactLeft)))
            set |= CallbackSet.Contact;
        if (Overrides(type, nameof(Component.OnIKPass))) set |= CallbackSet.IKPass;
        if (Overrides(type, nameof(Component.OnFocusChanged))) set |= CallbackSet.Focus;
        if (Overrides(type, nameof(Component.OnSuspendChanged))) set |= CallbackSet.Suspend;
        if (Overrides(type, nameof(Component.OnQuitting))) set |= CallbackSet.Quitting;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs from the type to just below Component, so an override inherited from a class in
        // between counts too.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition tells a real override from a method that merely has the same
            // name: one declared with new leads back to its own class, not to Component.
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        }
        return false;
    }
}
