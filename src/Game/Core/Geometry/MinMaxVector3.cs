using Engine.Core;

namespace Game.Core.Geometry;

/// <summary>An axis-aligned box as a range per axis.</summary>
public struct MinMaxVector3
{
    public float minX, maxX, minY, maxY, minZ, maxZ;

    /// <summary>The smallest and largest coordinate per axis over the box's corners.</summary>
    public MinMaxVector3(Bounds box)
    {
        var e = System.Numerics.Vector3.Abs(box.Extents);
        minX = box.Center.X - e.X; maxX = box.Center.X + e.X;
        minY = box.Center.Y - e.Y; maxY = box.Center.Y + e.Y;
        minZ = box.Center.Z - e.Z; maxZ = box.Center.Z + e.Z;
    }

    /// <summary>The length of the box's diagonal.</summary>
    public readonly float MaximumSize()
    {
        float dx = maxX - minX, dy = maxY - minY, dz = maxZ - minZ;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>The smallest box holding both.</summary>
    public static MinMaxVector3 AssignHighestOffsets(MinMaxVector3 source, MinMaxVector3 assignee) => new()
    {
        minX = MathF.Min(source.minX, assignee.minX), maxX = MathF.Max(source.maxX, assignee.maxX),
        minY = MathF.Min(source.minY, assignee.minY), maxY = MathF.Max(source.maxY, assignee.maxY),
        minZ = MathF.Min(source.minZ, assignee.minZ), maxZ = MathF.Max(source.maxZ, assignee.maxZ),
    };
}
