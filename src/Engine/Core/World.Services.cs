using System.Runtime.CompilerServices;

namespace Engine.Core;

public sealed partial class World
{
    // Everything a world owns beside its objects: engine systems, the state behind the static facades, the
    // game's services. Made on first use, disposed (newest first) when the world shuts down. Workers may look
    // services up (resource loads): look-ups read the concurrent table without a lock, so a worker making a
    // service never holds up the main thread's look-ups of the others; changes take the lock. A service makes
    // its own state thread-safe.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> services = new();
    private readonly List<object> serviceOrder = new();
    // The same services by their type's index (see ServiceIndex): the look-ups of every frame read an array slot
    // instead of hashing the type. Written with the table, under the lock; a look-up that finds no slot asks the table.
    private object?[] serviceSlots = Array.Empty<object?>();

    /// <summary>A number per service type, the same in every world of the process.</summary>
    private static class ServiceIndex
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Indexes = new();
        private static readonly object Gate = new();

        public static int Of(Type type)
        {
            if (Indexes.TryGetValue(type, out int index)) return index;
            // Types are numbered in the order they are first met; adding under the gate keeps the numbers unique.
            lock (Gate) return Indexes.GetOrAdd(type, Indexes.Count);
        }
    }

    // The number of T plus one, 0 until first asked. Without a static initialiser, so that a look-up from shared generic
    // code reads it with no class-initialisation check; any thread may fill it in, always with the same number.
    private static class ServiceIndex<T>
    {
        public static int PlusOne;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T? Slot<T>() where T : class
    {
        int index = ServiceIndex<T>.PlusOne - 1;
        if (index < 0) index = IndexOf<T>();
        var slots = Volatile.Read(ref serviceSlots);
        // A slot only ever holds a service registered under the slot's own type: no cast to check.
        return (uint)index < (uint)slots.Length ? Unsafe.As<T>(Volatile.Read(ref slots[index])) : null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int IndexOf<T>()
    {
        int index = ServiceIndex.Of(typeof(T));
        ServiceIndex<T>.PlusOne = index + 1;
        return index;
    }

    /// <summary>Keeps the slot of a type in step with the table (under the lock).</summary>
    private void SetSlot(Type type, object? service)
    {
        int index = ServiceIndex.Of(type);
        var slots = serviceSlots;
        if (index < slots.Length)
        {
            Volatile.Write(ref slots[index], service);
            return;
        }
        if (service == null) return;
        var grown = new object?[Math.Max(index + 1, slots.Length * 2)];
        Array.Copy(slots, grown, slots.Length);
        grown[index] = service;
        Volatile.Write(ref serviceSlots, grown);
    }

    /// <summary>The service of this type, made with its parameterless constructor on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Service<T>() where T : class, new() => Slot<T>() ?? MakeService<T>();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T MakeService<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var found)) return (T)found;
            return AddService(new T());
        }
    }

    /// <summary>The service of this type, made by <paramref name="create"/> on first use.</summary>
    public T Service<T>(Func<World, T> create) where T : class
    {
        if (Slot<T>() is { } slotted) return slotted;
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        // Made outside the lock: a constructor may add systems or other services.
        var made = create(this);
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var found) && !ReferenceEquals(found, made)) return (T)found;
            return AddService(made);
        }
    }

    /// <summary>The service of this type, or null when there is none; never makes one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? GetService<T>() where T : class => Slot<T>();

    /// <summary>Adds (or replaces) the service of type <typeparamref name="T"/>.</summary>
    public T AddService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        AddServiceOfType(typeof(T), service);
        return service;
    }

    /// <summary>Forgets the service of type <typeparamref name="T"/> (disposing it); the next <see cref="Service{T}()"/> makes a new one.</summary>
    public void RemoveService<T>() where T : class
    {
        object? old;
        lock (services)
        {
            if (!services.TryRemove(typeof(T), out old)) return;
            SetSlot(typeof(T), null);
            serviceOrder.Remove(old);
        }
        DisposeService(old);
    }

    /// <summary>The current world's service of this type (made on first use); for the static facades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CurrentService<T>() where T : class, new() => Current.Service<T>();

    private void AddServiceOfType(Type type, object service)
    {
        lock (services)
        {
            if (services.TryGetValue(type, out var old)) serviceOrder.Remove(old);
            services[type] = service;
            SetSlot(type, service);
            serviceOrder.Add(service);
        }
    }

    private void RemoveServiceOfType(Type type, object service)
    {
        lock (services)
        {
            if (!services.TryGetValue(type, out var registered) || !ReferenceEquals(registered, service)) return;
            services.TryRemove(type, out _);
            SetSlot(type, null);
            serviceOrder.Remove(service);
        }
    }

    private bool HasServiceOfType(Type type) => services.ContainsKey(type);

    private void DisposeServices()
    {
        object[] order;
        lock (services)
        {
            order = serviceOrder.ToArray();
            serviceOrder.Clear();
            services.Clear();
            Volatile.Write(ref serviceSlots, Array.Empty<object?>());
        }
        for (int i = order.Length - 1; i >= 0; i--) DisposeService(order[i]);
    }

    private static void DisposeService(object service)
    {
        if (service is not IDisposable disposable) return;
        try { disposable.Dispose(); }
        catch (Exception e) { Platform.Log.Exception(e, $"World::DisposeService {service.GetType().Name} "); }
    }
}
