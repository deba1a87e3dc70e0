using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A renderer of a character's mesh with its bone list and blend-shape weights. The mesh is drawn rigidly
/// with the renderer's object; the weights are kept for the code that reads them.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly Dictionary<int, float> weights = new();

    public Mesh? sharedMesh;
    public Transform[] bones = Array.Empty<Transform>();
    public Transform? rootBone;

    public float GetBlendShapeWeight(int index) => weights.TryGetValue(index, out var w) ? w : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0) weights[index] = weight;
    }

    internal override Mesh? DrawMesh => sharedMesh;

    public override Bounds LocalBounds => sharedMesh?.Bounds ?? default;
}
