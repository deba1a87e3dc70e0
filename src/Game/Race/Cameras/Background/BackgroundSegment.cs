using System.Numerics;
using Engine.Core;
using Game.Core.Identifiers;

namespace Game.Race.Cameras.Background;

/// <summary>A tile of the repeating background: its left and right edges and the point that matches the track's origin.</summary>
public sealed class BackgroundSegment : Component
{
    [Serializable]
    public sealed class ShadingSettings
    {
        public ShadingType type;
        public SceneObject?[] shadingSpecificObjects = Array.Empty<SceneObject?>();
    }

    public Transform? start;
    public Transform? end;
    public Transform? trackSpaceOrigin;
    public List<ShadingSettings> shadingSettings = new();

    /// <summary>The ground line of the tile relative to the track's origin.</summary>
    public float GroundCoord() => start != null && trackSpaceOrigin != null ? start.LocalPosition.Y - trackSpaceOrigin.LocalPosition.Y : 0f;

    /// <summary>The index the tile <paramref name="i"/> of <paramref name="n"/> takes for a camera at <paramref name="cameraPosition"/>: the one nearest the camera among those congruent to -i modulo n.</summary>
    public int IndexFor(Vector3 cameraPosition, int n, int i)
    {
        if (start == null || end == null || trackSpaceOrigin == null || n <= 0) return 0;
        float w = end.LocalPosition.X - start.LocalPosition.X;
        if (w == 0f) return 0;
        var q = cameraPosition - (start.LocalPosition - trackSpaceOrigin.LocalPosition);
        return n * (int)MathF.Floor((q.X / w - 0.5f + i) / n + 0.5f) - i;
    }

    public void SetPosition(Vector3 cameraPosition, int tileCount, int offset) => SetPosition(IndexFor(cameraPosition, tileCount, offset));

    public void SetPosition(int index)
    {
        if (start == null || end == null || trackSpaceOrigin == null) return;
        var position = index * (end.LocalPosition - start.LocalPosition) - trackSpaceOrigin.LocalPosition;
        if (Transform.LocalPosition != position) Transform.LocalPosition = position;
    }

    /// <summary>Shows the objects of the first entry for the type and hides every other shading-specific object.</summary>
    public void SetShadingType(ShadingType type)
    {
        if (shadingSettings.Count == 0) return;
        foreach (var entry in shadingSettings)
            foreach (var obj in entry.shadingSpecificObjects)
                obj?.SetActive(false);
        var match = shadingSettings.Find(s => s.type == type);
        if (match == null) return;
        foreach (var obj in match.shadingSpecificObjects) obj?.SetActive(true);
    }
}
