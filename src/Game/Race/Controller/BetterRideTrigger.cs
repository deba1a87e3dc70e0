using Engine.Core;
using Engine.Physics;

namespace Game.Race.Controller;

/// <summary>Inert marker of a zone where a better ride would be suggested; entering it does nothing.</summary>
public sealed class BetterRideTrigger : Component
{
    protected override void OnVolumeEntered(Collider other) { }
}
