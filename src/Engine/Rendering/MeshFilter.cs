using Engine.Core;

namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private bool owned;

    /// <summary>The mesh as assigned (shared with others that hold it).</summary>
    public Mesh? sharedMesh;

    /// <summary>This filter's own mesh: a copy of the shared one made on first use, then the same object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!owned && sharedMesh != null)
            {
                sharedMesh = sharedMesh.Copy();
                owned = true;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            owned = true;
        }
    }
}
