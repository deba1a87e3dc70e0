namespace Game.Core.Utilities;

public static class ListExtension
{
    /// <summary>True when 0 ≤ index &lt; the list's count.</summary>
    public static bool IsInRange<T>(this IList<T> list, int index) => index >= 0 && index < list.Count;

    /// <summary>Replaces each element by the function's value of it, in place; the count is read again on every pass.</summary>
    public static void Manipulate<T>(this IList<T> list, Func<T, T> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        for (int i = 0; i < list.Count; i++) list[i] = function(list[i]);
    }

    /// <summary>Chunks of <paramref name="chunkSize"/> elements in order, the last holding the rest; an empty list gives one empty chunk.</summary>
    public static List<List<T>> ChunkBy<T>(this List<T> list, int chunkSize)
    {
        var result = new List<List<T>>();
        var chunk = new List<T>();
        int counter = 0;
        foreach (var item in list)
        {
            if (counter == chunkSize)
            {
                result.Add(chunk);
                chunk = new List<T>();
                counter = 1;
            }
            else counter++;
            chunk.Add(item);
        }
        result.Add(chunk);
        return result;
    }
}
