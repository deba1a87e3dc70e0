/*
 * Treats a plain list of delegates as an event slot: Set and Add fill it, Remove takes entries out
 * and Execute runs what it holds. Adding and removing compare entries through Equals, so Add does
 * not put in a second entry equal to one already there. The list belongs to the caller and is
 * changed in place, even by delegates while Execute is walking it.
 */
namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>The operations over a list of delegates (the kit's event slots); all accept a missing list.</summary>
public partial class QPEventDelegate
{
    // ---- lists -----------------------------------------------------------------------------------

    /// <summary>
    /// Runs every delegate of the list in order; a failure is logged and the rest still run. A one-shot delegate is
    /// removed after its run; a delegate that changed the list is followed by whatever now stands at its place.
    /// </summary>
    public static void Execute(List<QPEventDelegate>? list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count;)
        {
            var del = list[i];
            if (del == null)
            {
                i++;
                continue;
            }
            try { del.Execute(); }
            catch (Exception e)
            {
                // An exception that wraps another is logged by the inner message, which names the
                // actual failure. Execution then goes on below, so a one-shot that failed is still
                // removed.
                QPGUIDebug.LogError((e.InnerException ?? e).Message);
            }
            if (i >= list.Count) break;
            // The index moves only if the same delegate is still here. With [A, B], when A removes
            // itself during its run, B slides to index 0 and runs next instead of being skipped.
            if (ReferenceEquals(list[i], del))
            {
                if (del.oneShot) list.RemoveAt(i);
                else i++;
            }
        }
    }

    public static bool IsValid(List<QPEventDelegate>? list)
    {
        if (list == null) return false;
        foreach (var del in list)
            if (del != null && del.isValid) return true;
        return false;
    }

    public static QPEventDelegate? Set(List<QPEventDelegate>? list, Callback callback)
    {
        if (list == null) return null;
        var del = new QPEventDelegate(callback);
        list.Clear();
        list.Add(del);
        return del;
    }

    /// <summary>
    /// Stores the given instance itself, whereas Add stores a copy, so later changes to del show in
    /// the list.
    /// </summary>
    public static void Set(List<QPEventDelegate>? list, QPEventDelegate del)
    {
        if (list == null) return;
        list.Clear();
        list.Add(del);
    }

    public static QPEventDelegate? Add(List<QPEventDelegate>? list, Callback callback) => Add(list, callback, false);

    public static QPEventDelegate? Add(List<QPEventDelegate>? list, Callback callback, bool oneShot)
    {
        if (list == null)
        {
            QPGUIDebug.LogWarning("Attempting to add a callback to a list that's null");
            return null;
        }
        // A callback already present is returned as it stands; its oneShot flag is not updated to
        // the one asked for.
        foreach (var existing in list)
            if (existing != null && existing.Equals(callback)) return existing;
        var del = new QPEventDelegate(callback) { oneShot = oneShot };
        list.Add(del);
        return del;
    }

    public static void Add(List<QPEventDelegate>? list, QPEventDelegate del) => Add(list, del, del.oneShot);

    public static void Add(List<QPEventDelegate>? list, QPEventDelegate del, bool oneShot)
    {
        // Without a target and method name there is nothing to build a copy from, so the cached
        // callback is added instead; with none cached, the list stays unchanged.
        if (del.mRawDelegate || del.mTarget == null || string.IsNullOrEmpty(del.mMethodName))
        {
            if (del.mCachedCallback != null) Add(list, del.mCachedCallback, oneShot);
            else if (list == null) QPGUIDebug.LogWarning("Attempting to add a callback to a list that's null");
            return;
        }
        if (list == null)
        {
            QPGUIDebug.LogWarning("Attempting to add a callback to a list that's null");
            return;
        }
        foreach (var existing in list)
            if (existing != null && existing.Equals(del)) return;
        var copy = new QPEventDelegate(del.mTarget, del.mMethodName) { oneShot = oneShot };
        if (del.mParameters != null && del.mParameters.Length > 0)
        {
            // The copy gets its own array, so replacing an element in del's array later does not
            // alter the listed entry.
            copy.mParameters = new Parameter[del.mParameters.Length];
            Array.Copy(del.mParameters, copy.mParameters, del.mParameters.Length);
        }
        list.Add(copy);
    }

    public static bool Remove(List<QPEventDelegate>? list, Callback callback)
    {
        if (list == null) return false;
        // Only the first match goes; returning at once means the shifted indexes are never read.
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].Equals(callback)) { list.RemoveAt(i); return true; }
        return false;
    }

    public static bool Remove(List<QPEventDelegate>? list, QPEventDelegate del)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].Equals(del)) { list.RemoveAt(i); return true; }
        return false;
    }

    public static bool IsValid(Callback? callback) => callback != null && callback.Method != null;

    public static string? GetMethodName(Callback? callback) => callback?.Method.Name;
}
