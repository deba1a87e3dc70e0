using Engine.Core;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu.Effects;

/// <summary>A target of flying particles (a currency counter): plays its arrival effect, at most once per cooldown.</summary>
public sealed class ParticleToTarget : Component
{
    public QPEffectsGroupPlayer? effect;
    public float effectPlayCooldownTime = 0.075f;

    private float activeEffectCooldown;

    public Transform GetTargetTransform() => Transform;

    public void OnParticleReachedTarget()
    {
        if (activeEffectCooldown > 0f) return;
        effect?.Play(true);
        activeEffectCooldown = effectPlayCooldownTime;
    }

    protected override void OnFrame()
    {
        if (activeEffectCooldown > 0f) activeEffectCooldown -= Time.UnscaledDeltaTime;
    }
}
