using Engine.Core;
using Engine.Rendering;

namespace Game.Core.Resources;

/// <summary>Combines static scene geometry into static batches when created.</summary>
public sealed class Batch : Component
{
    public List<SceneObject>? batchChildren;

    protected override void OnCreated()
    {
        if (batchChildren != null) StaticBatching.Combine(batchChildren.ToArray(), Object);
        else StaticBatching.Combine(Object);
    }
}
