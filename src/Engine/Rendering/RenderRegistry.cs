using Engine.Core;

namespace Engine.Rendering;

/// <summary>The enabled cameras, renderers and lights of one world.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> cameras = new();
    public readonly HashSet<Renderer> renderers = new();
    public readonly List<Light> lights = new();
    /// <summary>
    /// The enabled simulated renderers with work to do, in the order they woke: a stopped particle system without
    /// particles leaves it after its step and comes back when it plays or emits, so that a level's many waiting
    /// systems cost nothing per frame.
    /// </summary>
    public readonly List<ISimulated> awake = new();

    public void Add(Renderer r)
    {
        renderers.Add(r);
        if (r is not ISimulated s) return;
        r.registered = true;
        // Room for all of them awake at once (as a race's effects may be), taken as they are enabled (at load).
        awake.EnsureCapacity(++simulatedCount);
        if (!s.Idle) Wake(r);
    }

    /// <summary>The enabled simulated renderers, awake or not.</summary>
    private int simulatedCount;

    public void Remove(Renderer r)
    {
        renderers.Remove(r);
        if (r.registered) simulatedCount--;
        r.registered = false;
        if (!r.awake) return;
        r.awake = false;
        awake.RemoveReference((ISimulated)r);
    }

    /// <summary>Puts an enabled simulated renderer back among those stepped each frame.</summary>
    public void Wake(Renderer r)
    {
        if (r.awake || !r.registered || r is not ISimulated s) return;
        r.awake = true;
        awake.Add(s);
    }

    /// <summary>Drops the renderers that have nothing left to do, keeping the others' order.</summary>
    public void DropIdle()
    {
        int kept = 0;
        for (int i = 0; i < awake.Count; i++)
        {
            var s = awake[i];
            if (s.Idle) { ((Renderer)s).awake = false; continue; }
            awake[kept++] = s;
        }
        if (kept < awake.Count) awake.RemoveRange(kept, awake.Count - kept);
    }

    private readonly List<Camera> sortedScratch = new();
    private Camera[] sortedArray = Array.Empty<Camera>();

    /// <summary>The live cameras by depth as an array, kept while they and their order do not change.</summary>
    public Camera[] AllCamerasArray()
    {
        SortedCameras(sortedScratch);
        bool same = sortedScratch.Count == sortedArray.Length;
        for (int i = 0; same && i < sortedArray.Length; i++) same = sortedArray[i] == sortedScratch[i];
        if (!same) sortedArray = sortedScratch.ToArray();
        sortedScratch.Clear();
        return sortedArray;
    }

    /// <summary>Fills <paramref name="into"/> with the live cameras by depth (stable for equal depths).</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras)
            if (c.IsAlive) into.Add(c);
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].depth > c.depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    public Light? Sun()
    {
        if (RenderSettings.sun is { } s && s.IsActiveAndEnabled) return s;
        Light? best = null;
        foreach (var l in lights)
            if (l.IsActiveAndEnabled && l.type == LightType.Directional && (best == null || l.intensity > best.intensity)) best = l;
        return best;
    }
}

/// <summary>A renderer that advances a simulation each frame after the late callbacks (particles, trails).</summary>
internal interface ISimulated
{
    void Simulate(float deltaTime, float unscaledDeltaTime);

    /// <summary>Nothing to advance until the renderer is woken again (<see cref="RenderRegistry.Wake"/>).</summary>
    bool Idle { get; }
}
