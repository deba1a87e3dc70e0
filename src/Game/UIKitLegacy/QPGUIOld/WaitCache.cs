using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Shared wait objects for the kit's routines, so waiting allocates nothing; the timed ones are kept per world.</summary>
public static class WaitCache
{
    private sealed class Cache
    {
        public readonly Dictionary<int, WaitForSeconds> wholeSeconds = new();
        public readonly Dictionary<float, WaitForSeconds> fractionalSeconds = new();
    }

    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    public static WaitForPhysicsStep FixedUpdate => WaitForPhysicsStep.Instance;

    /// <summary>The calling world's cached wait for that many seconds of game time, made on first use (a new one outside any world).</summary>
    public static WaitForSeconds Get(float seconds)
    {
        if (!World.HasCurrent) return new WaitForSeconds(seconds);
        var cache = World.Current.Service<Cache>();
        lock (cache)
        {
            if (seconds == MathF.Floor(seconds) && seconds is >= int.MinValue and <= int.MaxValue)
            {
                int whole = (int)seconds;
                if (!cache.wholeSeconds.TryGetValue(whole, out var w)) cache.wholeSeconds[whole] = w = new WaitForSeconds(whole);
                return w;
            }
            if (!cache.fractionalSeconds.TryGetValue(seconds, out var f)) cache.fractionalSeconds[seconds] = f = new WaitForSeconds(seconds);
            return f;
        }
    }
}
