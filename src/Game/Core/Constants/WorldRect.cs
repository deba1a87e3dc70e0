using System.Numerics;

namespace Game.Core.Constants;

/// <summary>An axis-aligned rectangle in world units; both edges count as inside.</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}
