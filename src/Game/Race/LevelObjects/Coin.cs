/*
 * Swaps a coin's material and the effect its Pickup plays when the level manager raises
 * onCoinMaterialsUpdate. OnCreated keeps the pickup's first effect so that it can be put back
 * later. OnEnabled subscribes, and OnDisabled or OnDestroyed unsubscribes; hasAddedEvent and
 * listeningTo change together and hold the coin to one subscription.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Race.Controller;

namespace Game.Race.LevelObjects;

/// <summary>The look of a coin: normal, or doubled (material and pickup effect) while the coin doubler is on.</summary>
public sealed class Coin : Component
{
    public MeshRenderer? meshRenderer;
    public Material? coinNormal;
    public Material? coinDoubled;
    public ParticleSystem? pickupEffectDoubled;
    public Pickup? pickupScript;
    [NotCopied] public ParticleSystem? pickupEffectOld;
    [NotCopied] public bool hasAddedEvent;
    [NotCopied] public bool doubledEffectIsActive;
    /// <summary>
    /// The manager that holds the handler, kept so that the removal reaches the same object even if
    /// LevelManager.Instance has changed or is null by then.
    /// </summary>
    [NotCopied] private LevelManager? listeningTo;

    protected override void OnCreated()
    {
        pickupScript ??= GetComponent<Pickup>();
        pickupEffectOld = pickupScript?.PickupEffect;
    }

    protected override void OnEnabled()
    {
        if (hasAddedEvent || LevelManager.Instance is not { } manager) return;
        manager.onCoinMaterialsUpdate += OnCoinMaterialRefresh;
        listeningTo = manager;
        hasAddedEvent = true;
    }

    protected override void OnDisabled()
    {
        // With the game controller gone the subscription stays here, and OnDestroyed removes it.
        if (!hasAddedEvent || listeningTo == null || !GameController.Exists) return;
        // Pooled daily-challenge pieces come back enabled and keep listening.
        if (GameController.Instance!.GameMode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge) return;
        Unsubscribe();
    }

    protected override void OnDestroyed()
    {
        if (hasAddedEvent) Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (listeningTo != null) listeningTo.onCoinMaterialsUpdate -= OnCoinMaterialRefresh;
        listeningTo = null;
        hasAddedEvent = false;
    }

    public void OnCoinMaterialRefresh(bool enableDoubledEffect)
    {
        // The flag starts false, matching the normal look, so a first refresh with false touches
        // nothing.
        if (enableDoubledEffect == doubledEffectIsActive) return;
        doubledEffectIsActive = enableDoubledEffect;
        if (meshRenderer != null) meshRenderer.SharedMaterial = enableDoubledEffect ? coinDoubled : coinNormal;
        if (pickupScript != null) pickupScript.PickupEffect = enableDoubledEffect ? pickupEffectDoubled : pickupEffectOld;
    }
}
