using Engine.Core;
using Engine.Physics;

namespace Game.Race.Controller;

/// <summary>Any trigger entry or collision with this object knocks the race's rider off.</summary>
public sealed class HitHeadEnforcer : Component
{
    public void Die() => LevelManager.Instance?.PhysicalPlayer?.Character?.OnHitHead();

    protected override void OnVolumeEntered(Collider other) => Die();

    protected override void OnCollided(Collision collision) => Die();
}
