using Engine.Core;

namespace Game.Core.Singletons;

/// <summary>A manager placed in a scene that exists once at a time; a copy created while another is registered removes itself.</summary>
public abstract class SingleSceneSingleton<T> : Component where T : SingleSceneSingleton<T>
{
    private static T? instance;

    /// <summary>The registered copy, or null.</summary>
    public static T? Instance
    {
        get => instance != null && instance.IsAlive ? instance : null;
        set => instance = value;
    }

    public static bool Exists => Instance != null;

    protected override void OnCreated()
    {
        if (Exists)
        {
            SceneObject.Destroy(this);
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
