using System.Collections;
using Engine.Core;

namespace Game.Core.Singletons;

/// <summary>Shared wait objects for routines and a persistent carrier for code without a component of its own.</summary>
public static class RoutineUtil
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, WaitForSeconds> WholeSeconds = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> Seconds = new();

    /// <summary>The carrier of one world.</summary>
    private sealed class CarrierSlot { public Carrier? Carrier; }

    public static readonly WaitForEndOfFrame EndOfFrameWait = WaitForEndOfFrame.Instance;
    public static readonly WaitForPhysicsStep PhysicsStepWait = WaitForPhysicsStep.Instance;

    /// <summary>The cached scaled-time wait for exactly this value.</summary>
    public static WaitForSeconds WaitForSeconds(float seconds)
    {
        return Seconds.GetOrAdd(seconds, static s => new WaitForSeconds(s));
    }

    public static WaitForSeconds WaitForSeconds(int seconds)
    {
        return WholeSeconds.GetOrAdd(seconds, static s => new WaitForSeconds(s));
    }

    /// <summary>A new real-time wait on every call.</summary>
    public static WaitForSecondsRealtime WaitForSecondsRealtime(float seconds) => new(seconds);

    public static WaitForSecondsRealtime WaitForSecondsRealtime(int seconds) => new(seconds);

    /// <summary>The carrier object "Universal RoutineCarrier", created on first use; it survives scene loads.</summary>
    public static Carrier CarrierInstance
    {
        get
        {
            var slot = World.CurrentService<CarrierSlot>();
            if (slot.Carrier is { IsAlive: true } carrier) return carrier;
            var obj = new SceneObject("Universal RoutineCarrier");
            slot.Carrier = obj.AddComponent<Carrier>();
            SceneObject.KeepAcrossLoads(obj);
            return slot.Carrier;
        }
    }

    public static Routine? StartRoutineOnCarrier(IEnumerator routine) => CarrierInstance.StartRoutine(routine);

    public static void StopRoutineOnCarrier(Routine? routine) => CarrierInstance.StopRoutine(routine);

    /// <summary>The component that carries shared routines; it has no behaviour of its own.</summary>
    public sealed class Carrier : Component { }
}
