using Engine.Core;

namespace Game.Core.Utilities;

/// <summary>
/// The game's loop-written sequence helpers. They require their sequence and functions (a missing one is
/// an error, whatever "Safe" in the names); equality is the element type's own test. Lazy results read
/// their source anew on every iteration.
/// </summary>
public static class LinqExtensions
{
    private static bool Same<T>(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    /// <summary>The first element the predicate holds for, or the default when none does.</summary>
    public static T? FindSafe<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        foreach (var item in source)
            if (predicate(item)) return item;
        return default;
    }

    public static bool TryFindSafe<T>(this IEnumerable<T> source, Func<T, bool> predicate, out T? found)
    {
        foreach (var item in source)
        {
            if (!predicate(item)) continue;
            found = item;
            return true;
        }
        found = default;
        return false;
    }

    public static bool AnySafe<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        foreach (var item in source)
            if (predicate(item)) return true;
        return false;
    }

    /// <summary>True at the first element that <paramref name="item"/> calls equal (the item's test, the element as argument).</summary>
    public static bool Contains<T>(IEnumerable<T> source, T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        foreach (var element in source)
            if (item.Equals(element)) return true;
        return false;
    }

    public static int CountSafe<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        int count = 0;
        foreach (var item in source)
            if (predicate(item)) count++;
        return count;
    }

    /// <summary>The element with the greatest key (the later one among equal keys), or the default for an empty sequence.</summary>
    public static T? MaxSafe<T>(this IEnumerable<T> source, Func<T, int> key)
    {
        T? best = default;
        bool any = false;
        int bestKey = 0;
        foreach (var item in source)
        {
            if (!any)
            {
                any = true;
                best = item;
                bestKey = key(item);
                continue;
            }
            int k = key(item);
            if (k >= bestKey)
            {
                bestKey = k;
                best = item;
            }
        }
        return best;
    }

    /// <summary>A new array: the sequence is counted first, then the array is filled.</summary>
    public static T[] ToArraySafe<T>(this IEnumerable<T> source)
    {
        int count = 0;
        foreach (var _ in source) count++;
        var result = new T[count];
        int i = 0;
        foreach (var item in source) result[i++] = item;
        return result;
    }

    public static List<T> ToListSafe<T>(this IEnumerable<T> source)
    {
        var result = new List<T>();
        foreach (var item in source) result.Add(item);
        return result;
    }

    public static IEnumerable<T> WhereSafe<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(predicate);
        return Iterate(source, predicate);

        static IEnumerable<T> Iterate(IEnumerable<T> source, Func<T, bool> predicate)
        {
            foreach (var item in source)
                if (predicate(item)) yield return item;
        }
    }

    public static List<T> WhereSafeList<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        var result = new List<T>();
        foreach (var item in source)
            if (predicate(item)) result.Add(item);
        return result;
    }

    public static IEnumerable<TResult> SelectSafe<T, TResult>(this IEnumerable<T> source, Func<T, TResult> selector)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(selector);
        return Iterate(source, selector);

        static IEnumerable<TResult> Iterate(IEnumerable<T> source, Func<T, TResult> selector)
        {
            foreach (var item in source) yield return selector(item);
        }
    }

    public static List<TResult> SelectSafeList<T, TResult>(this IEnumerable<T> source, Func<T, TResult> selector)
    {
        var result = new List<TResult>();
        foreach (var item in source) result.Add(selector(item));
        return result;
    }

    /// <summary>A new array: the sequence is counted first, then filled with the function's values.</summary>
    public static TResult[] SelectSafeArray<T, TResult>(this IEnumerable<T> source, Func<T, TResult> selector)
    {
        ArgumentNullException.ThrowIfNull(selector);
        int count = 0;
        foreach (var _ in source) count++;
        var result = new TResult[count];
        int i = 0;
        foreach (var item in source) result[i++] = selector(item);
        return result;
    }

    /// <summary>Each value once, at its last occurrence, in the order of those last occurrences.</summary>
    public static IEnumerable<T> DistinctSafe<T>(this IList<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Iterate(source);

        static IEnumerable<T> Iterate(IList<T> source)
        {
            for (int i = 0; i < source.Count; i++)
                if (IsLastOccurrence(source, i)) yield return source[i];
        }
    }

    public static List<T> DistinctSafeList<T>(this IList<T> source)
    {
        var result = new List<T>();
        for (int i = 0; i < source.Count; i++)
            if (IsLastOccurrence(source, i)) result.Add(source[i]);
        return result;
    }

    private static bool IsLastOccurrence<T>(IList<T> source, int i)
    {
        for (int j = i + 1; j < source.Count; j++)
            if (Same(source[i], source[j])) return false;
        return true;
    }

    /// <summary>The elements that <paramref name="other"/> does not contain, in order; repeats stay.</summary>
    public static IEnumerable<T> ExceptSafe<T>(this IEnumerable<T> source, IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(other);
        return Iterate(source, other);

        static IEnumerable<T> Iterate(IEnumerable<T> source, IEnumerable<T> other)
        {
            foreach (var item in source)
                if (!Contains(other, item)) yield return item;
        }
    }

    public static List<T> ExceptSafeList<T>(this IEnumerable<T> source, IEnumerable<T> other)
    {
        var result = new List<T>();
        foreach (var item in source)
            if (!Contains(other, item)) result.Add(item);
        return result;
    }

    /// <summary>The distinct elements of the list (last occurrences) that the other list does not contain.</summary>
    public static List<T> ExceptSafeList<T>(this List<T> source, List<T> other)
    {
        var result = new List<T>();
        foreach (var item in DistinctSafe(source))
            if (!other.Contains(item)) result.Add(item);
        return result;
    }

    /// <summary>For each element of the first list, one copy per element of the other list that it calls equal.</summary>
    public static List<T> IntersectSafeList<T>(this List<T> source, List<T> other)
    {
        var result = new List<T>();
        foreach (var item in source)
            foreach (var candidate in other)
                if (Same(item, candidate)) result.Add(item);
        return result;
    }

    /// <summary>Permutes the array in place (forward Fisher–Yates); an empty array draws no number.</summary>
    public static void Shuffle<T>(this T[] array) => Shuffle(array, NewGenerator());

    public static void Shuffle<T>(this T[] array, Random generator) => ShuffleIterator(array, generator);

    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, NewGenerator());

    public static void Shuffle<T>(this IList<T> list, Random generator) => ShuffleIterator(list, generator);

    public static List<T> ShuffleList<T>(this IEnumerable<T> source) => ShuffleList(source, NewGenerator());

    public static List<T> ShuffleList<T>(this IEnumerable<T> source, Random generator) => ShuffleIteratorList(source, generator);

    public static T[] ShuffleArray<T>(this IEnumerable<T> source) => ShuffleArray(source, NewGenerator());

    public static T[] ShuffleArray<T>(this IEnumerable<T> source, Random generator) => ShuffleIteratorArray(source, generator);

    private static void ShuffleIterator<T>(IList<T> items, Random generator)
    {
        for (int i = 0; i < items.Count; i++)
        {
            int j = generator.Next(i, items.Count);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static List<T> ShuffleIteratorList<T>(IEnumerable<T> source, Random generator)
    {
        var list = ToListSafe(source);
        ShuffleIterator(list, generator);
        return list;
    }

    private static T[] ShuffleIteratorArray<T>(IEnumerable<T> source, Random generator)
    {
        var array = ToArraySafe(source);
        ShuffleIterator(array, generator);
        return array;
    }

    private static Random NewGenerator() => new(unchecked((int)Clock.UtcNow.Ticks));
}
