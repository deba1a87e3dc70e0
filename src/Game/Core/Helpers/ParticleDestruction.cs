using Engine.Core;
using Engine.Rendering;

namespace Game.Core.Helpers;

/// <summary>Destroys its object once its particle system is done: its duration plus the particles' lifetime, in game time.</summary>
public sealed class ParticleDestruction : Component
{
    protected override void OnStarted()
    {
        var particles = GetComponent<ParticleSystem>();
        if (particles == null) return;
        SceneObject.Destroy(Object, particles.duration + particles.startLifetime);
    }
}
