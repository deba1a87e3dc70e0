namespace Game.Core.Localization;

/// <summary>
/// Handlers called in the order they were added, as an event's would be. Adding appends into room kept for the
/// next handler; removing the last added equal handler leaves a gap instead of copying the list, and the gaps
/// close in place once they make up half of it (never while the handlers are being called).
/// </summary>
internal sealed class HandlerList
{
    private Action?[] slots = new Action?[64];
    private int count, gaps, calling;

    /// <summary>The handlers listed.</summary>
    public int Count => count - gaps;

    public void Add(Action? handler)
    {
        if (handler == null) return;
        if (count == slots.Length)
        {
            if (gaps > 0 && calling == 0) Compact();
            if (count == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        }
        slots[count++] = handler;
    }

    /// <summary>Takes out the last added handler equal to this one; false when none is listed.</summary>
    public bool Remove(Action? handler)
    {
        if (handler == null) return false;
        for (int i = count - 1; i >= 0; i--)
        {
            if (slots[i] is not { } listed || !listed.Equals(handler)) continue;
            slots[i] = null;
            gaps++;
            if (calling == 0)
            {
                // Gaps at the end go at once; the others once they are half of the list.
                while (count > 0 && slots[count - 1] == null) { count--; gaps--; }
                if (gaps > 0 && gaps * 2 >= count) Compact();
            }
            return true;
        }
        return false;
    }

    /// <summary>Calls the handlers listed when the call starts, in order; one taken out meanwhile is skipped, one added waits for the next call.</summary>
    public void Invoke()
    {
        int end = count;
        calling++;
        try
        {
            for (int i = 0; i < end; i++) slots[i]?.Invoke();
        }
        finally
        {
            calling--;
        }
        if (calling == 0 && gaps > 0 && gaps * 2 >= count) Compact();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var handler = slots[i];
            if (handler == null) continue;
            slots[kept++] = handler;
        }
        Array.Clear(slots, kept, count - kept);
        count = kept;
        gaps = 0;
    }
}
