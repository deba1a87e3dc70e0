using Engine.Core;
using Engine.Platform;

namespace Game.Screens.Menu.Effects;

/// <summary>
/// A referencer of shared art: a template made once per world on first use and kept across scene loads;
/// a second copy removes itself.
/// </summary>
public abstract class TemplateReferencer<T> : Component where T : TemplateReferencer<T>
{
    /// <summary>The world's copy of this referencer.</summary>
    private sealed class Slot
    {
        public T? instance;

        public T? Live => instance is { IsAlive: true } live ? live : null;
    }

    /// <summary>The world's copy, made from the template at <paramref name="resourcePath"/> when there is none (null and an error when it is missing; null outside any world).</summary>
    protected static T? GetInstance(string resourcePath)
    {
        if (!World.HasCurrent) return null;
        var slot = World.Current.Service<Slot>();
        if (slot.Live is { } existing) return existing;
        slot.instance = null;
        var template = Resources.Load<SceneObject>(resourcePath);
        if (template == null)
        {
            Log.Error(typeof(T).Name + "::Instance could not load " + resourcePath);
            return null;
        }
        SceneObject.Instantiate(template);
        return slot.Live;
    }

    protected override void OnCreated()
    {
        var slot = Object.World.Service<Slot>();
        if (slot.Live is { } existing && !ReferenceEquals(existing, this))
        {
            SceneObject.Destroy(Object);
            return;
        }
        slot.instance = (T)this;
        SceneObject.KeepAcrossLoads(Object);
    }

    protected override void OnDestroyed()
    {
        var slot = Object.World.Service<Slot>();
        if (ReferenceEquals(slot.instance, this)) slot.instance = null;
    }
}
