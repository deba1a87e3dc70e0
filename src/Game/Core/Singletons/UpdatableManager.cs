using Engine.Core;

namespace Game.Core.Singletons;

/// <summary>One per scene: calls the per-frame update of every registered component from one frame call.</summary>
public sealed class UpdatableManager : SingleSceneSingleton<UpdatableManager>
{
    public readonly List<UpdatableComponent> behaviour = new();

    public void Add(UpdatableComponent component) => behaviour.Add(component);

    public void Remove(UpdatableComponent component) => behaviour.Remove(component);

    protected override void OnFrame()
    {
        int count = behaviour.Count;
        float dt = Time.DeltaTime;
        // The length is read once; an update that shrinks the list must not read past its end.
        for (int i = 0; i < count && i < behaviour.Count; i++)
            behaviour[i].OnUpdate(dt);
    }
}

/// <summary>A component updated by its scene's <see cref="UpdatableManager"/> instead of by the engine.</summary>
public abstract class UpdatableComponent : Component
{
    protected override void OnEnabled() => UpdatableManager.Instance?.Add(this);

    protected override void OnDisabled() => UpdatableManager.Instance?.Remove(this);

    public abstract void OnUpdate(float deltaTime);
}
