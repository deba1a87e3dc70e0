/*
 * Pairs a list with a dictionary from each item to its list position, so every change must update
 * both.
 */
namespace Engine.UI;

/// <summary>A list with constant-time add, remove and membership; removal moves the last item into the gap.</summary>
public sealed class IndexedSet<T> where T : class
{
    private readonly List<T> list = new();
    /// <summary>
    /// Keys compare by reference, so two equal but distinct objects are both kept.
    /// </summary>
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => list.Count;
    public T this[int i] => list[i];
    public bool Contains(T item) => index.ContainsKey(item);

    public bool Add(T item)
    {
        if (index.ContainsKey(item)) return false;
        index[item] = list.Count;
        list.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!index.Remove(item, out int i)) return false;
        int last = list.Count - 1;
        // Removing A from [A, B, C] puts C at 0 and re-records its index; the last item needs no
        // move.
        if (i < last)
        {
            var moved = list[last];
            list[i] = moved;
            index[moved] = i;
        }
        list.RemoveAt(last);
        return true;
    }

    public void Clear()
    {
        list.Clear();
        index.Clear();
    }
}
