using System.Numerics;
using Engine.Core;

namespace Game.Core.Helpers;

/// <summary>Keeps its object at one world orientation whatever its parents do.</summary>
public sealed class GlobalRotation : Component
{
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    protected override void OnFrame()
    {
        if (!Transform.HasChanged) return;
        Transform.Rotation = MathX.Euler(rotation);
        Transform.HasChanged = false;
    }
}
