/*
 * Keeps, per canvas, the set of hit targets that the raycaster tests. Raycastable registers and
 * unregisters itself here as it is enabled, disabled or moved, passing the canvas it registered
 * with. The sets live in the current KitState, and readers get a live view or the set itself.
 */
using Engine.UI;

namespace Game.UIKit.QPGUI.CustomRaycast;

/// <summary>The invisible hit targets of each canvas (of the running world).</summary>
public sealed class RaycastableRegistry
{
    private static readonly IReadOnlyList<Raycastable> s_EmptyList = Array.Empty<Raycastable>();
    private readonly Dictionary<Canvas, IndexedSet<Raycastable>> m_RayCastables = new();

    private static RaycastableRegistry Instance => KitState.Current.raycastableRegistry ??= new RaycastableRegistry();

    public static void RegisterRaycastableForCanvas(Canvas? canvas, Raycastable target)
    {
        // A target under no active canvas passes null and stays unlisted.
        if (canvas == null) return;
        var map = Instance.m_RayCastables;
        if (!map.TryGetValue(canvas, out var set)) map[canvas] = set = new IndexedSet<Raycastable>();
        set.Add(target);
    }

    public static void UnregisterRaycastableForCanvas(Canvas? canvas, Raycastable target)
    {
        if (canvas == null) return;
        var map = Instance.m_RayCastables;
        if (!map.TryGetValue(canvas, out var set)) return;
        set.Remove(target);
        // Dropping the emptied set releases its canvas key; a later registration makes a new set,
        // which views obtained earlier do not follow.
        if (set.Count == 0) map.Remove(canvas);
    }

    public static IReadOnlyList<Raycastable> GetRaycastablesForCanvas(Canvas canvas) =>
        Instance.m_RayCastables.TryGetValue(canvas, out var set) ? new ReadOnlySet(set) : s_EmptyList;

    /// <summary>The canvas's target set itself (the raycaster reads it without a wrapper), or none.</summary>
    internal static IndexedSet<Raycastable>? SetFor(Canvas canvas) => Instance.m_RayCastables.TryGetValue(canvas, out var set) ? set : null;

    private sealed class ReadOnlySet : IReadOnlyList<Raycastable>
    {
        private readonly IndexedSet<Raycastable> set;
        public ReadOnlySet(IndexedSet<Raycastable> set) => this.set = set;
        public Raycastable this[int index] => set[index];
        public int Count => set.Count;

        public IEnumerator<Raycastable> GetEnumerator()
        {
            // Walking by index tolerates changes, but removing item 0 of three while visiting it
            // moves the third into slot 0, so that one is skipped.
            for (int i = 0; i < set.Count; i++) yield return set[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
