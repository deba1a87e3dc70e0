namespace Engine.Core;

/// <summary>
/// A list of components for one callback. Removal clears the slot; slots are compacted at frame end,
/// so a pass can run over the list while components join (at the end) or leave (cleared slots).
/// </summary>
internal sealed class CallbackList
{
    private Component?[] items = new Component?[64];
    private int count;
    private bool holes;

    public int Count => count;
    public Component? this[int index] => items[index];

    public int Add(Component component)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = component;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        items[slot] = null;
        holes = true;
    }

    /// <summary>Closes the cleared slots, keeping order, and tells each component its new slot.</summary>
    public void Compact(Action<Component, int> setSlot)
    {
        if (!holes) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var item = items[read];
            if (item == null) continue;
            if (write != read)
            {
                items[write] = item;
                setSlot(item, write);
            }
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }
}
