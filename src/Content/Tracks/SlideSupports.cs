using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Content.Tracks;

/// <summary>
/// Scenery of the race scenes: once the track manager has built its tracks, stands upright pillars under every
/// slide, from the trough down into the ground, merged into one mesh per track that moves with its container;
/// in the editor they are rebuilt when the pieces change.
/// </summary>
public sealed class SlideSupports : Component
{
    public TrackManager? trackManager;
    public float spacing = 6f;

    private TrackContainer[] done = Array.Empty<TrackContainer>();
    private readonly List<SceneObject> built = new();
    private double builtSignature, lastSignature;

    protected override void OnLateFrame()
    {
        if (trackManager == null || trackManager.IsLoading) return;
        if (!ReferenceEquals(done, trackManager.trackContainers))
        {
            done = trackManager.trackContainers;
            builtSignature = lastSignature = Signature();
            BuildAll();
            return;
        }
        if (!trackManager.isLevelEditor) return;
        // In the editor the pillars follow the pieces: rebuilt once a change has settled for a frame (not on every drag step).
        double signature = Signature();
        bool settled = signature == lastSignature;
        lastSignature = signature;
        if (!settled || signature == builtSignature) return;
        builtSignature = signature;
        BuildAll();
    }

    private void BuildAll()
    {
        for (int i = 0; i < built.Count; i++)
            if (built[i].IsAlive) SceneObject.Destroy(built[i]);
        built.Clear();
        for (int i = 0; i < trackManager!.tracks.Count && i < done.Length; i++) Build(trackManager.tracks[i], done[i]);
    }

    /// <summary>A sum over the tracks' slides and their placements that changes when a slide is added, removed, moved or turned.</summary>
    private double Signature()
    {
        double sum = 0;
        var tracks = trackManager!.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var blocks = tracks[i].buildingBlocks;
            for (int k = 0; k < blocks.Count; k++)
            {
                if (blocks[k] is not TrackPiece slide || !slide.IsAlive) continue;
                var p = slide.Transform.Position;
                var r = slide.Transform.Rotation;
                sum += (k + 1) * (1.0 + p.X * 1.31 + p.Y * 7.17 + p.Z * 3.7 + r.Z * 13.3 + r.W * 17.9);
            }
            sum += blocks.Count * 101.0;
        }
        return sum;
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
        built.Add(obj);
    }
}
