using Engine.Core;
namespace Engine.Rendering;

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object: sub-mesh i with material i.</summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    internal override Mesh? DrawMesh
    {
        get
        {
            if (filter == null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    public override Bounds LocalBounds => DrawMesh?.Bounds ?? default;
}
