using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Shared wait objects for the kit's routines, so waiting allocates nothing.</summary>
public static class WaitCache
{
    private static readonly Dictionary<int, WaitForSeconds> WholeSeconds = new();
    private static readonly Dictionary<float, WaitForSeconds> FractionalSeconds = new();

    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    public static WaitForPhysicsStep FixedUpdate => WaitForPhysicsStep.Instance;

    /// <summary>The cached wait for that many seconds of game time, made on first use.</summary>
    public static WaitForSeconds Get(float seconds)
    {
        lock (WholeSeconds)
        {
            if (seconds == MathF.Floor(seconds) && seconds is >= int.MinValue and <= int.MaxValue)
            {
                int whole = (int)seconds;
                if (!WholeSeconds.TryGetValue(whole, out var w)) WholeSeconds[whole] = w = new WaitForSeconds(whole);
                return w;
            }
            if (!FractionalSeconds.TryGetValue(seconds, out var f)) FractionalSeconds[seconds] = f = new WaitForSeconds(seconds);
            return f;
        }
    }
}
