using Engine.Core;

namespace Game.Core.Helpers;

/// <summary>Destroys its object <see cref="Delay"/> seconds of game time after its scene starts.</summary>
public sealed class SelfDestruction : Component
{
    public float Delay;

    protected override void OnStarted()
    {
        SceneObject.Destroy(Object, Delay);
    }
}
