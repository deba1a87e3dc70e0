/*
 * Emits single splash particles at a limb's contact points on the track layer, by a chance that
 * grows with the speed of hips.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;

namespace Game.Race.Racer;

/// <summary>Splashes water where a ragdoll limb touches the slide, more often the faster the body moves.</summary>
public sealed class LimbSplash : Component
{
    public ParticleSystem? limbSplashEffect;
    [NotCopied] public EmitParams splashParams;
    public RigidBody? hips;

    protected override void OnCreated()
    {
        hips ??= GetComponent<RigidBody>();
        splashParams.Clear();
    }

    protected override void OnContactStayed(Collision collision)
    {
        if (collision.Collider == null || collision.Collider.Object.Layer != KelvanZorraHash.LAYER_TRACK || limbSplashEffect == null) return;
        float speed = hips != null ? hips.Velocity.Length() : 0f;
        // The chance is 0 at rest, about 0.13 at speed 1, and levels off at 0.2.
        float p = 0.2f * (1f - MathF.Exp(-speed));
        foreach (var contact in collision.Contacts)
        {
            // The first failed draw ends the loop, so at the 0.2 limit a second point splashes
            // with a chance of 0.04.
            if (Random.Shared.NextSingle() > p) break;
            splashParams.position = contact.Point;
            splashParams.velocity = contact.Normal * 2f;
            limbSplashEffect.Emit(splashParams, 1);
        }
    }
}
