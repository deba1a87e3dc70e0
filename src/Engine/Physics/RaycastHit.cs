using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    private int triangle;

    public Vector3 Point { get; internal set; }
    /// <summary>The surface normal at the hit, facing the cast.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>The distance travelled along the cast's direction.</summary>
    public float Distance { get; internal set; }
    public Collider? Collider { get; internal set; }
    public readonly RigidBody? Body => Collider?.AttachedBody;
    /// <summary>The body's transform when the collider has a body, else the collider's.</summary>
    public readonly Transform? Transform => Body?.Transform ?? Collider?.Transform;

    /// <summary>The hit triangle's index in the mesh's own triangle list; -1 off a mesh collider.</summary>
    public int TriangleIndex
    {
        readonly get => triangle - 1;
        internal set => triangle = value + 1;
    }

    /// <summary>
    /// The weights of the hit triangle's vertices at the hit point, in the mesh's vertex order of the triangle
    /// (first, third, second on a mirrored mesh, see <see cref="MeshCollider"/>); zero off a mesh collider.
    /// </summary>
    public Vector3 BarycentricCoordinate { get; internal set; }
}
