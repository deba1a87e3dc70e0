using Engine.Core;
using Engine.Physics;
using Game.Race.Racer;

namespace Game.Race.Ghosts;

/// <summary>The ghost's contact trigger: once the ghost has finished, the rider running into it knocks it away.</summary>
public sealed class GhostPlayerTrigger : Component
{
    public Collider? ghostCollider;
    public GhostPlayer? ghostPlayer;

    public void SetCollider(bool enabled)
    {
        if (ghostCollider != null) ghostCollider.Enabled = enabled;
    }

    public void SetLayer(int layer)
    {
        if (ghostCollider != null) ghostCollider.Object.Layer = layer;
    }

    public bool GetColliderState() => ghostCollider != null && ghostCollider.Enabled;

    protected override void OnVolumeEntered(Collider other)
    {
        if (!GetColliderState() || other.GetComponentInParent<PhysicalPlayer>() == null) return;
        SetCollider(false);
        ghostPlayer?.TriggerDeath();
    }
}
