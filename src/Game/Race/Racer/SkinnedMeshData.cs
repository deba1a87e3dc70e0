using Engine.Core;

namespace Game.Race.Racer;

/// <summary>A bone list kept with a template.</summary>
public sealed class SkinnedMeshData : Component
{
    public Transform?[] bones = Array.Empty<Transform?>();
}
