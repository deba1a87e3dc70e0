using System.Runtime.CompilerServices;
using Engine.Core;

namespace Game.Core.Singletons;

/// <summary>One per scene: calls the per-frame update of every registered component from one frame call.</summary>
public sealed class UpdatableManager : SingleSceneSingleton<UpdatableManager>
{
    public readonly List<UpdatableComponent> behaviour = new();

    public void Add(UpdatableComponent component) => behaviour.Add(component);

    public void Remove(UpdatableComponent component) => behaviour.RemoveReference(component);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        int count = behaviour.Count;
        float dt = Time.DeltaTime;
        // The length is read once; an update that shrinks the list must not read past its end.
        for (int i = 0; i < count && i < behaviour.Count; i++)
            behaviour[i].OnUpdate(dt);
    }
}

/// <summary>
/// A component updated by its scene's <see cref="UpdatableManager"/> instead of by the engine. One whose update
/// is the resettable level objects' empty one (coins, triggers, checkpoints) is left out of the manager's list.
/// </summary>
public abstract class UpdatableComponent : Component
{
    // The type is looked at when the component is made (at load), not when it is first switched on in the race.
    protected UpdatableComponent()
    {
        if (World.HasCurrent) World.Current.Service<UpdateKinds>().Updates(GetType());
    }

    protected override void OnEnabled()
    {
        if (Updates) UpdatableManager.Instance?.Add(this);
    }

    protected override void OnDisabled()
    {
        if (Updates) UpdatableManager.Instance?.Remove(this);
    }

    private bool Updates => Object.World.Service<UpdateKinds>().Updates(GetType());

    /// <summary>Per type: whether its update does anything (it is not the resettable base's empty one).</summary>
    private sealed class UpdateKinds
    {
        private readonly Dictionary<Type, bool> byType = new();

        public bool Updates(Type type)
        {
            if (!byType.TryGetValue(type, out bool updates))
            {
                var method = type.GetMethod(nameof(OnUpdate), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, new[] { typeof(float) });
                byType[type] = updates = method?.DeclaringType != typeof(Game.Race.Controller.ResettableComponent);
            }
            return updates;
        }
    }

    public abstract void OnUpdate(float deltaTime);
}
