using Engine.Core;
using Engine.Platform;

namespace Game.Screens.Menu.Effects;

/// <summary>
/// A referencer of shared art: a template made once per world on first use and kept across scene loads;
/// a second copy removes itself.
/// </summary>
public abstract class TemplateReferencer<T> : Component where T : TemplateReferencer<T>
{
    private static T? instance;
    private static World? instanceWorld;

    /// <summary>The world's copy, made from the template at <paramref name="resourcePath"/> when there is none (null and an error when it is missing).</summary>
    protected static T? GetInstance(string resourcePath)
    {
        if (IsCurrent(instance)) return instance;
        instance = null;
        var template = Resources.Load<SceneObject>(resourcePath);
        if (template == null)
        {
            Log.Error(typeof(T).Name + "::Instance could not load " + resourcePath);
            return null;
        }
        SceneObject.Instantiate(template);
        return IsCurrent(instance) ? instance : null;
    }

    private static bool IsCurrent(T? referencer) =>
        referencer != null && referencer.IsAlive && World.HasCurrent && ReferenceEquals(instanceWorld, World.Current);

    protected override void OnCreated()
    {
        if (IsCurrent(instance) && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = (T)this;
        instanceWorld = World.Current;
        SceneObject.KeepAcrossLoads(Object);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
