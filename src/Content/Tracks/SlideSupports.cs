using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Content.Tracks;

/// <summary>
/// Scenery of the race scenes: once the track manager has built its tracks, stands upright pillars under every
/// slide, from the trough down into the ground, merged into one mesh per track that moves with its container.
/// </summary>
public sealed class SlideSupports : Component
{
    public TrackManager? trackManager;
    public float spacing = 6f;

    private TrackContainer[] done = Array.Empty<TrackContainer>();

    protected override void OnLateFrame()
    {
        if (trackManager == null || trackManager.IsLoading || ReferenceEquals(done, trackManager.trackContainers)) return;
        done = trackManager.trackContainers;
        for (int i = 0; i < trackManager.tracks.Count && i < done.Length; i++) Build(trackManager.tracks[i], done[i]);
    }

    private void Build(TrackLoadData track, TrackContainer container)
    {
        var mesh = new MeshData();
        Material? material = null;
        foreach (var piece in track.buildingBlocks)
        {
            if (piece is not TrackPiece slide || !slide.IsAlive || slide.Curve == null || slide.SegmentSet == null) continue;
            material ??= slide.SegmentSet.Materials[SlideSegments.MatSupport];
            int count = Math.Max(1, (int)MathF.Round((float)slide.Curve.Length / spacing));
            for (int k = 0; k < count; k++)
            {
                float u = (k + 0.5f) / count;
                var frame = slide.Curve.EvaluateUpFrameED(u);
                var bottom = Vector3.Transform(new Vector3(0f, -SlideSegments.ShellThickness, 0f), frame);
                var world = slide.Transform.TransformPoint(bottom);
                var local = container.Transform.InverseTransformPoint(world);
                float groundY = container.Transform.InverseTransformPoint(world with { Y = 0f }).Y;
                if (local.Y - groundY < 1f) continue;
                mesh.Box(new Vector3(local.X - 0.2f, groundY - 0.5f, local.Z - 0.2f), new Vector3(local.X + 0.2f, local.Y, local.Z + 0.2f), Color.White, 0f);
                mesh.Box(new Vector3(local.X - 0.5f, groundY - 0.5f, local.Z - 0.5f), new Vector3(local.X + 0.5f, groundY + 0.3f, local.Z + 0.5f), Color.White, 0f);
                mesh.Box(new Vector3(local.X - 0.12f, local.Y - 0.35f, local.Z - 1.3f), new Vector3(local.X + 0.12f, local.Y - 0.15f, local.Z + 1.3f), Color.White, 0f);
            }
        }
        if (mesh.TriangleCount == 0 || material == null) return;
        var obj = new SceneObject("Supports");
        obj.Transform.SetParent(container.Transform, false);
        obj.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh("Supports " + container.Name);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
