using Engine.Rendering;
using Game.Editor;

namespace Game.Race.Geometry;

/// <summary>One authored segment variant: its collider mesh, one visible mesh per material of its set, and its fixtures.</summary>
public sealed class TrackSegment
{
    public Mesh? ColliderMesh;
    public Mesh?[] SubMeshes = Array.Empty<Mesh?>();
    public Fixture?[] Fixtures = Array.Empty<Fixture?>();

    /// <summary>The collider mesh for −1, else the visible mesh of that material (null when there is none).</summary>
    public Mesh? GetMesh(int materialID) =>
        materialID == -1 ? ColliderMesh : materialID >= 0 && materialID < SubMeshes.Length ? SubMeshes[materialID] : null;
}
