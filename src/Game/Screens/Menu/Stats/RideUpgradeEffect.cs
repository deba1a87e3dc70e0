/*
 * Listens for stat purchases between OnEnabled and OnDisabled and plays a particle burst for them,
 * using one kept delegate for adding and removing the handler.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Progression.Upgrades;

namespace Game.Screens.Menu.Stats;

/// <summary>Bursts its particles after each stat upgrade while enabled.</summary>
public sealed class RideUpgradeEffect : Component
{
    public ParticleSystem? upgradeParticles;
    [NotCopied] private Action? onUpgraded;

    protected override void OnEnabled() => StatPurchaseHandler.OnPlayerStatUpgraded += onUpgraded ??= OnPlayerStatUpgraded;

    protected override void OnDisabled()
    {
        if (onUpgraded != null) StatPurchaseHandler.OnPlayerStatUpgraded -= onUpgraded;
    }

    private void OnPlayerStatUpgraded()
    {
        // An upgrade during a running burst does not restart it.
        if (upgradeParticles != null && !upgradeParticles.IsPlaying) upgradeParticles.Play(true);
    }
}
