using System.Numerics;

namespace Game.Race.LevelObjects;

/// <summary>
/// The water effects a ride can show, as the pools ask for them (the ride's effects manager implements it);
/// a timeout is the least time in seconds before the next effect of that kind.
/// </summary>
public interface IWaterEffects
{
    void EmitRipple(Vector3 position, Quaternion rotation, float timeout);
    void EmitSplash(Vector3 position, Quaternion rotation, float magnitude, bool deep);
    void EmitWake(Vector3 position, Vector3 normal, float magnitude, float timeout);
}
