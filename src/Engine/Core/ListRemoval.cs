namespace Engine.Core;

public static class ListRemoval
{
    /// <summary>
    /// Removes the first entry that is <paramref name="item"/> itself; false when there is none. Unlike the list's own
    /// removal it makes no equality comparer of the type on first use (a race's first pickup or boost switched off).
    /// </summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
