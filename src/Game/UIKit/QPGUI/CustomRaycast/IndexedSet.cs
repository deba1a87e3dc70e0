using System.Collections;

namespace Game.UIKit.QPGUI.CustomRaycast;

/// <summary>
/// A list with constant-time add, remove and membership: a map from item to index beside the list. Removal
/// moves the last item into the gap, so order is not kept; insertion at a position is refused. Enumeration
/// walks the items in index order and fails when the set changes meanwhile.
/// </summary>
public sealed class IndexedSet<T> : IList<T> where T : notnull
{
    private readonly List<T> m_List = new();
    private readonly Dictionary<T, int> m_Dictionary = new();

    public int Count => m_List.Count;
    public bool IsReadOnly => false;

    public void Add(T item)
    {
        if (m_Dictionary.ContainsKey(item)) return;
        m_List.Add(item);
        m_Dictionary[item] = m_List.Count - 1;
    }

    public bool Remove(T item)
    {
        if (!m_Dictionary.TryGetValue(item, out int index)) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = m_List[index];
        m_Dictionary.Remove(item);
        int last = m_List.Count - 1;
        if (index != last)
        {
            var moved = m_List[last];
            m_List[index] = moved;
            m_Dictionary[moved] = index;
        }
        m_List.RemoveAt(last);
    }

    public bool Contains(T item) => m_Dictionary.ContainsKey(item);

    public int IndexOf(T item) => m_Dictionary.TryGetValue(item, out int index) ? index : -1;

    public void CopyTo(T[] array, int arrayIndex) => m_List.CopyTo(array, arrayIndex);

    public T this[int index]
    {
        get => m_List[index];
        set
        {
            m_Dictionary.Remove(m_List[index]);
            m_List[index] = value;
            m_Dictionary[value] = index;
        }
    }

    public void Clear()
    {
        m_List.Clear();
        m_Dictionary.Clear();
    }

    /// <summary>Removes every item that matches; the item moved into a removed slot is tested at that same slot.</summary>
    public void RemoveAll(Predicate<T> match)
    {
        int i = 0;
        while (i < m_List.Count)
        {
            if (match(m_List[i])) RemoveAt(i);
            else i++;
        }
    }

    public void Sort(Comparison<T> comparison)
    {
        m_List.Sort(comparison);
        for (int i = 0; i < m_List.Count; i++) m_Dictionary[m_List[i]] = i;
    }

    public void Insert(int index, T item) =>
        throw new NotSupportedException("Random Insertion is semantically invalid, since this structure does not guarantee ordering.");

    public IEnumerator<T> GetEnumerator() => m_List.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
