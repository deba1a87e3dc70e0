using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// A piece of behaviour or data on a <see cref="SceneObject"/>. The engine calls the callbacks a type
/// overrides; a callback a type does not override costs nothing (the type is never put on that list).
/// </summary>
public abstract class Component
{
    internal SceneObject owner = null!;
    internal int frameSlot = -1, lateSlot = -1, physicsSlot = -1;
    internal int routineCount;
    internal CallbackSet callbacks;
    internal ComponentLife life;
    // The engine's switches in one byte, so that its fields end, and the type's own begin, at about 36 bytes: a
    // frame pass over many components reads one line of a small one, two of a larger one (see CallbackList.Prefetch).
    private StateBits state = StateBits.Enabled;

    [Flags]
    private enum StateBits : byte
    {
        Enabled = 1 << 0,
        LiveEnabled = 1 << 1,
        WasCreated = 1 << 2,
        DestroyPending = 1 << 3,
        Started = 1 << 4,
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetBit(StateBits bit, bool value) => state = value ? state | bit : state & ~bit;

    private bool enabled
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => (state & StateBits.Enabled) != 0;
        set => SetBit(StateBits.Enabled, value);
    }

    /// <summary>On the frame lists: enabled, created and on an active object.</summary>
    internal bool liveEnabled
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => (state & StateBits.LiveEnabled) != 0;
        set => SetBit(StateBits.LiveEnabled, value);
    }

    internal bool wasCreated
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => (state & StateBits.WasCreated) != 0;
        set => SetBit(StateBits.WasCreated, value);
    }

    internal bool destroyPending
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => (state & StateBits.DestroyPending) != 0;
        set => SetBit(StateBits.DestroyPending, value);
    }

    /// <summary>Set once <see cref="OnStarted"/> has run.</summary>
    internal bool startedFlag
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => (state & StateBits.Started) != 0;
        set => SetBit(StateBits.Started, value);
    }

    /// <summary>
    /// Finds, ahead of their first <see cref="SceneObject.AddComponent{T}()"/>, which callbacks the assembly's component
    /// types override (the lookup is the process's, thread-safe, and reads nothing but the types); returns how many.
    /// </summary>
    public static int PrepareCallbacks(System.Reflection.Assembly assembly) => CallbackTable.Prepare(assembly);

    /// <summary>The scene object this component is on.</summary>
    public SceneObject Object => owner;

    /// <summary>The transform of the scene object this component is on.</summary>
    public Transform Transform => owner.Transform;

    public string Name { get => owner.Name; set => owner.Name = value; }
    public string Tag { get => owner.Tag; set => owner.Tag = value; }

    /// <summary>False once the component or its object was destroyed (at once, before frame-end removal).</summary>
    public bool IsAlive
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => life < ComponentLife.Destroyed && !destroyPending && owner.IsAlive;
    }

    /// <summary>
    /// Whether the component takes part in the frame. Disabling calls <see cref="OnDisabled"/> and takes it
    /// off the frame lists; routines it started keep running (they stop when the object is deactivated).
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner.world.ComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => enabled && life == ComponentLife.Live && owner.ActiveInHierarchy;
    }

    /// <summary>True once <see cref="OnStarted"/> has run.</summary>
    public bool HasStarted => life == ComponentLife.Live && startedFlag;

    // ---- callbacks -------------------------------------------------------------------------------

    /// <summary>The component was created (its object active); editor-set fields are already in place.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Once, before the first <see cref="OnFrame"/> or <see cref="OnPhysicsStep"/>.</summary>
    protected internal virtual void OnStarted() { }
    /// <summary>A start that runs as a routine, started right after <see cref="OnStarted"/>.</summary>
    protected internal virtual IEnumerator? OnSceneStart() => null;
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnVolumeEntered(Collider other) { }
    protected internal virtual void OnVolumeStayed(Collider other) { }
    protected internal virtual void OnVolumeLeft(Collider other) { }
    protected internal virtual void OnCollided(Collision collision) { }
    protected internal virtual void OnContactStayed(Collision collision) { }
    protected internal virtual void OnContactLeft(Collision collision) { }
    protected internal virtual void OnIKPass(int layerIndex) { }
    protected internal virtual void OnFocusChanged(bool hasFocus) { }
    protected internal virtual void OnSuspendChanged(bool suspended) { }
    protected internal virtual void OnQuitting() { }

    /// <summary>
    /// Copies this component's state from <paramref name="source"/> when its object is cloned.
    /// The default copies public fields and fields marked <see cref="SerializedAttribute"/>,
    /// remapping references into the cloned hierarchy.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => FieldCopier.Copy(source, this, map);

    // ---- routines --------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait and stops when
    /// the object is deactivated or destroyed. Returns null (with a warning) when the object is inactive.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => owner.world.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator)"/> does, in the entry <paramref name="reuse"/> when
    /// that is an ended routine of this component that no end-of-frame or physics-step wait still holds: a
    /// component that starts routines again and again hands back the entry it kept, and the start allocates none.
    /// The reused entry is running again; a routine that waited on its earlier run counts that run as ended.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine, Routine? reuse) => owner.world.Routines.Start(this, routine, reuse);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => owner.world.Routines.StopAll(this);

    // ---- look-ups --------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => owner.AddComponent<T>();

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

internal enum ComponentLife : byte { Pending = 0, Live = 1, Destroyed = 2 }

/// <summary>Marks a non-public field that is copied when its object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Marks a public field that is not copied when its object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
