using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Core;

/// <summary>
/// A list of components for one callback. Removal puts the list's vacant marker in the slot; slots are compacted at
/// frame end, so a pass can run over the list while components join (at the end) or leave (vacated slots).
/// </summary>
internal sealed class CallbackList
{
    /// <summary>Slots a pass fetches ahead of the one it runs; the array keeps at least as many vacant slots past the end.</summary>
    public const int Lookahead = 10;

    /// <summary>About where a component type's own fields start, from the object's address (after the engine's).</summary>
    private const int OwnFieldsOffset = 36;

    // Fills every slot without a component: it never starts, so a pass skips it on the one test it makes of every
    // component (started), with no separate test for an empty slot.
    private readonly Component vacant = new Vacant();
    private Component[] items;
    private int count;
    private bool holes;

    public CallbackList()
    {
        items = new Component[64];
        Array.Fill(items, vacant);
    }

    public int Count => count;
    /// <summary>The slot whose callback runs (or ran last) in the current pass.</summary>
    public int Running;
    /// <summary>The component in a slot, null for a vacant one.</summary>
    public Component? this[int index] => items[index] == vacant ? null : items[index];

    /// <summary>
    /// The first slot, for a pass that reads slots below a <see cref="Count"/> taken earlier, and up to
    /// <see cref="Lookahead"/> past it, without range checks: the array only ever grows and keeps that many vacant
    /// slots past the end, so such a slot stays inside it. A vacant slot holds a component that never starts. Read it
    /// again after a callback (that may grow it).
    /// </summary>
    public ref Component Slots
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref MemoryMarshal.GetArrayDataReference(items);
    }

    /// <summary>Asks the processor to load the component in a slot into its cache; a hint with no effect on the result.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(ref Component slot)
    {
        if (!Sse.IsSupported) return;
        // The reference's value is the object's address; a stale one after the collector moves it only wastes the hint.
        // Its type pointer and the engine's fields come first, the type's own fields from about 36 bytes on: the two
        // lines holding the start of each (one, when they share it).
        nint address = Unsafe.As<Component, nint>(ref slot);
        Sse.Prefetch0((void*)address);
        Sse.Prefetch0((void*)(address + OwnFieldsOffset));
    }

    public int Add(Component component)
    {
        if (count + Lookahead >= items.Length)
        {
            int old = items.Length;
            Array.Resize(ref items, old * 2);
            Array.Fill(items, vacant, old, old);
        }
        items[count] = component;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        items[slot] = vacant;
        holes = true;
    }

    /// <summary>Closes the vacated slots, keeping order, and tells each component its new slot.</summary>
    public void Compact(Action<Component, int> setSlot)
    {
        if (!holes) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var item = items[read];
            if (item == vacant) continue;
            if (write != read)
            {
                items[write] = item;
                setSlot(item, write);
            }
            write++;
        }
        Array.Fill(items, vacant, write, count - write);
        count = write;
        holes = false;
    }

    public void Clear()
    {
        Array.Fill(items, vacant, 0, count);
        count = 0;
        holes = false;
    }

    private sealed class Vacant : Component { }
}
