/*
 * Turns a curve, a style and a list of knots into the meshes and fixtures of one slide piece.
 * Rebuild drives the work: Init measures the curve, GetKnots settles the kind of each segment
 * boundary, and the visible, collider and fixture steps lay the same segments along x and bend
 * them with EvaluateUpFrame. Without a curve, a style or a knot, the meshes stay as they were.
 * Neighbours supply the end knots and the frames beyond a joint, so a changed link calls for a
 * rebuild on both sides. While enabled, a piece is listed in its world's PieceTable, where
 * snapping looks for free ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Game.Core.Geometry;
using Game.Editor;
using Game.Race.Geometry.Topology;
using Game.Race.Tracks;

namespace Game.Race.Geometry;

/// <summary>
/// A placed piece of slide: bends its style's straight segment meshes along its curve into a visible mesh and a
/// collider mesh. The collider mesh carries what the ride physics reads: per vertex the tangent is the flow
/// direction, the first texture channel the lateral position and the flow speed, the second grip and water.
/// The segment across a joint is built by the later piece, its first half bent along the earlier piece's curve.
/// </summary>
public partial class TrackPiece : Piece
{
    /// <summary>Every enabled track piece of the running world.</summary>
    public static List<TrackPiece> Pieces => World.CurrentOrNull is { } world ? world.Service<PieceTable>().TrackPieces : new List<TrackPiece>();

    /// <summary>How close (world units) a free end must come to another piece's end to snap onto it.</summary>
    public const float SnapDistance = 2.5f;

    /// <summary>Knots of one world.</summary>
    [Serializable]
    public sealed class WorldSpecificSettings
    {
        public string Name = "";
        public List<TrackSegmentKnot> Knots = new();
    }

    public Curve3D? Curve;
    public TrackSegmentSet? SegmentSet;
    /// <summary>
    /// When set, the collider build writes 1 over the authored first coordinate of the second
    /// texture channel.
    /// </summary>
    public bool StickyOverride;
    /// <summary>
    /// While false, Rebuild returns before it touches nodes, meshes or fixtures.
    /// </summary>
    public bool shouldRebuild = true;
    public bool rebuildOnEnable;
    public int WorldIndex;
    public List<WorldSpecificSettings> WorldSettings = new();
    /// <summary>
    /// Fallback that Knots returns when no world entry can be chosen; while it is empty, Rebuild
    /// stops before building.
    /// </summary>
    private readonly List<TrackSegmentKnot> tempKnots = new();
    /// <summary>
    /// Curve ends in this piece's own space: index 0 meets the previous neighbour, index 1 the
    /// next.
    /// </summary>
    public Vector3[] Nodes = new Vector3[2];
    /// <summary>
    /// Slot 0 is the previous piece, slot 1 the next. Data.Neighbors holds the matching ids, so
    /// change links through SetNeighbor or Disconnect, which update both sides.
    /// </summary>
    [NotCopied] public TrackPiece?[] Neighbors = new TrackPiece?[2];
    public int SegmentCount;
    /// <summary>
    /// Length of the segments laid out straight, generally not equal to Curve.Length; x divided by
    /// it is the length fraction given to the curve.
    /// </summary>
    public float MeshLength;
    public MeshFilter? meshFilter;
    public MeshCollider? meshCollider;
    public MeshRenderer? meshRenderer;
    [NotCopied] public Mesh? filterMesh;
    [NotCopied] public Mesh? colliderMesh;
    [NotCopied] public List<SceneObject> fixtures = new();

    /// <summary>Whether the level editor runs (its track manager says so): editor-only fixtures are placed then.</summary>
    public static bool IsLevelEditor => TrackManager.Instance is { isLevelEditor: true };

    protected override void OnCreated()
    {
        meshFilter ??= GetComponent<MeshFilter>();
        meshCollider ??= GetComponent<MeshCollider>();
        meshRenderer ??= GetComponent<MeshRenderer>();
        // A created piece starts unlinked, whatever the field held before.
        Neighbors = new TrackPiece?[2];
        Init();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Object.World.Service<PieceTable>().TrackPieces.Add(this);
        if (rebuildOnEnable) Rebuild();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Object.World.Service<PieceTable>().TrackPieces.Remove(this);
    }

    /// <summary>Names the world entries "World {n}" and gives an empty knot list the default knot (content validation).</summary>
    public void OnValidated()
    {
        for (int i = 0; i < WorldSettings.Count; i++)
        {
            WorldSettings[i].Name = string.Format("World {0}", i + 1);
            // Default makes a new knot on each call, so worlds do not share one instance.
            if (WorldSettings[i].Knots.Count == 0) WorldSettings[i].Knots.Add(TrackSegmentKnot.Default);
        }
    }

    /// <summary>End nodes, segment count and mesh length from the curve.</summary>
    public void Init()
    {
        if (Curve == null) return;
        // A piece mirrored in x swaps its nodes, node 0 taking the curve's end. Without an Object
        // it counts as unmirrored.
        bool mirrored = Object != null && Transform.LocalScale.X < 0f;
        Nodes[0] = Curve.EvaluateED(mirrored ? 1f : 0f);
        Nodes[1] = Curve.EvaluateED(mirrored ? 0f : 1f);
        float segmentLength = SegmentSet?.SegmentLength ?? 2.5f;
        // Rounds to the nearest whole segment, halves to even, and at least one. A curve of length
        // 11 with segments of 2.5 gives 4.4, so 4 segments and a MeshLength of 10, which bending
        // then stretches over the 11.
        SegmentCount = Math.Max(1, (int)Math.Round(Curve.Length / segmentLength, MidpointRounding.ToEven));
        MeshLength = segmentLength * SegmentCount;
    }

    /// <summary>The knots of the current world (the last world's when beyond the list).</summary>
    public List<TrackSegmentKnot> Knots
    {
        get
        {
            // With 3 entries, a WorldIndex of 5 gives 2. An empty list gives -1, which like a
            // negative WorldIndex ends in the error below.
            int index = Math.Min(WorldIndex, WorldSettings.Count - 1);
            if (index >= 0 && index < WorldSettings.Count) return WorldSettings[index].Knots;
            Log.Error(string.Format("Please make sure the WorldSettings list is filled for trackpiece {0} , it tries to look for index {1}", Name, index));
            return tempKnots;
        }
    }

    public TrackSegmentKnot FirstSegmentKnot => Knots[0];

    /// <summary>
    /// The knot at boundary SegmentCount, with the list repeating: 4 segments over 3 knots give
    /// index 1. The next piece takes it as its own knot 0, so both sides of the seam agree.
    /// </summary>
    public TrackSegmentKnot LastSegmentKnot
    {
        get
        {
            var knots = Knots;
            return knots[SegmentCount % knots.Count];
        }
    }

    /// <summary>The <see cref="SegmentCount"/> + 2 knots of one build; the ends come from the neighbours or are open (<see cref="KnotType.None"/>).</summary>
    public TrackSegmentKnot[] GetKnots()
    {
        // Entries i and i + 1 bound segment i. The list repeats to fill the array; an empty one
        // would fail in the modulo, so Rebuild checks the count first.
        var knots = Knots;
        var result = new TrackSegmentKnot[SegmentCount + 2];
        for (int i = 0; i < result.Length; i++) result[i] = knots[i % knots.Count];
        var previous = Neighbors[0];
        var next = Neighbors[1];
        result[0] = previous != null && previous.Knots.Count > 0 ? previous.LastSegmentKnot : CopyAsNone(FirstSegmentKnot);
        result[^1] = next != null && next.Knots.Count > 0 ? next.FirstSegmentKnot : CopyAsNone(LastSegmentKnot);
        return result;
    }

    private static TrackSegmentKnot CopyAsNone(TrackSegmentKnot knot)
    {
        // Knots hands out the stored objects, so the type is changed on a copy to keep the
        // authored knot intact.
        var copy = knot.Copy();
        copy.Type = KnotType.None;
        return copy;
    }

    /// <summary>Regenerates the meshes (and fixtures) when the piece has a curve and a style.</summary>
    public override void Rebuild()
    {
        if (Curve == null || SegmentSet == null || !shouldRebuild) return;
        // Must come first: GetKnots sizes its array by SegmentCount, and bending divides by
        // MeshLength.
        Init();
        if (Knots.Count == 0) return;
        var knots = GetKnots();
        UpdateFilterMesh(knots);
        UpdateColliderMesh(knots);
        UpdateFixtures();
    }

    /// <summary>The frame at distance x along the unbent mesh, in this piece's space, continuing onto a neighbour beyond either end.</summary>
    public Matrix4x4 EvaluateUpFrame(float x)
    {
        var previous = Neighbors[0];
        var next = Neighbors[1];
        if (x < 0f && previous != null)
        {
            if (previous.Curve == null) { Log.Error("Trackpiece has no Curve"); return Curve!.EvaluateUpFrameED(x / MeshLength); }
            // x is negative here, so adding 1 counts back from the previous piece's end: -1.25
            // with a MeshLength of 10 gives 0.875.
            var frame = previous.Curve.EvaluateUpFrameED(x / previous.MeshLength + 1f);
            // Applied left to right: out of the neighbour's space into the world, then into this
            // piece's space.
            return frame * previous.Transform.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
        }
        if (x <= MeshLength || next == null) return Curve!.EvaluateUpFrameED(x / MeshLength);
        if (next.Curve == null) { Log.Error("Trackpiece has no Curve"); return Curve!.EvaluateUpFrameED(x / MeshLength); }
        var nextFrame = next.Curve.EvaluateUpFrameED((x - MeshLength) / next.MeshLength);
        return nextFrame * next.Transform.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
    }

    /// <summary>
    /// With a next piece, the layout stops half a segment short of the end and that piece's segment
    /// 0 fills the joint. Without one, an extra segment covers the end.
    /// </summary>
    private int LayoutCount => Neighbors[1] != null ? SegmentCount : SegmentCount + 1;

    /// <summary>
    /// The half-segment shift makes segment 0 straddle the start: with a length of 2.5, segments
    /// begin at -1.25, 1.25, 3.75 and so on.
    /// </summary>
    private float SegmentOffset(int i) => (i - 0.5f) * SegmentSet!.SegmentLength;

    /// <summary>
    /// Recovers a vertex's segment from its distance x and its fraction s along that segment.
    /// Subtracting s separates vertices that meet at a seam: at x = 3.75 with length 2.5, s = 1
    /// gives segment 1 and s = 0 gives segment 2. The clamp keeps k + 1 inside the knot array.
    /// </summary>
    private int KnotIndex(float x, float s, int count) =>
        Math.Clamp((int)Math.Round(x / SegmentSet!.SegmentLength + 0.5f - s, MidpointRounding.ToEven), 0, count - 1);

    private void UpdateFilterMesh(TrackSegmentKnot[] knots)
    {
        filterMesh ??= new Mesh("Track Mesh");
        var set = SegmentSet!;
        int count = LayoutCount;
        var parts = new List<(Mesh mesh, float offset)>[set.Materials.Length];
        var materials = new List<Material?>();
        var subMeshParts = new List<List<(Mesh mesh, float offset)>>();
        for (int m = 0; m < set.Materials.Length; m++)
        {
            var gathered = new List<(Mesh, float)>();
            for (int i = 0; i < count; i++)
            {
                var mesh = set.GetSegment(knots[i].Type, knots[i + 1].Type)?.GetMesh(m);
                if (mesh != null && mesh.VertexCount > 0) gathered.Add((mesh, SegmentOffset(i)));
            }
            // A material without geometry is left out of both lists, so submesh and material
            // indices stay aligned.
            if (gathered.Count == 0) continue;
            subMeshParts.Add(gathered);
            materials.Add(set.Materials[m]);
        }
        if (meshFilter == null) return;
        if (subMeshParts.Count == 0)
        {
            meshFilter.sharedMesh = null;
            if (meshRenderer != null) meshRenderer.SharedMaterials = Array.Empty<Material?>();
            return;
        }
        var combined = SegmentMeshBuilder.Combine(subMeshParts, withColours: true);
        var frameAt = new Func<float, Matrix4x4>(EvaluateUpFrame);
        for (int v = 0; v < combined.Positions.Length; v++)
        {
            var p = combined.Positions[v];
            // Read now, because the speed overwrites this channel below.
            float s = combined.Uv2[v].X;
            var frame = frameAt(p.X);
            int k = KnotIndex(p.X, s, count);
            // Colour comes whole from the segment's start knot, while speed runs linearly to the
            // end knot: speeds 2 and 6 at s = 0.25 give 3.
            combined.Colours[v] = knots[k].Color;
            combined.Uv2[v].X = MathX.LerpUnclamped(knots[k].Speed, knots[k + 1].Speed, Math.Clamp(s, 0f, 1f));
            // x is dropped because the frame's point already lies at that distance; only height
            // and side offset remain to be placed.
            combined.Positions[v] = Vector3.Transform(new Vector3(0f, p.Y, p.Z), frame);
            combined.Normals[v] = VectorRules.Normalize(Vector3.TransformNormal(combined.Normals[v], frame));
        }
        combined.WriteTo(filterMesh, colliderChannels: false);
        meshFilter.sharedMesh = filterMesh;
        if (meshRenderer != null) meshRenderer.SharedMaterials = materials.ToArray();
    }

    private void UpdateColliderMesh(TrackSegmentKnot[] knots)
    {
        colliderMesh ??= new Mesh("Collider Mesh");
        var set = SegmentSet!;
        int count = LayoutCount;
        var gathered = new List<(Mesh, float)>();
        for (int i = 0; i < count; i++)
        {
            var mesh = set.GetSegment(knots[i].Type, knots[i + 1].Type)?.ColliderMesh;
            if (mesh != null && mesh.VertexCount > 0) gathered.Add((mesh, SegmentOffset(i)));
        }
        if (meshCollider == null) return;
        if (gathered.Count == 0)
        {
            meshCollider.SharedMesh = null;
            return;
        }
        var combined = SegmentMeshBuilder.Combine(new List<List<(Mesh, float)>> { gathered }, withColours: true);
        for (int v = 0; v < combined.Positions.Length; v++)
        {
            var p = combined.Positions[v];
            // Kept aside because the first channel is overwritten before this value moves to the
            // second.
            var authored = combined.Uv[v];
            float s = combined.Uv2[v].X;
            var frame = EvaluateUpFrame(p.X);
            int k = KnotIndex(p.X, s, count);
            combined.Uv[v] = new Vector2(-p.Z, MathX.LerpUnclamped(knots[k].Acceleration, knots[k + 1].Acceleration, Math.Clamp(s, 0f, 1f)));
            combined.Uv2[v] = StickyOverride ? authored with { X = 1f } : authored;
            combined.Positions[v] = Vector3.Transform(new Vector3(0f, p.Y, p.Z), frame);
            combined.Normals[v] = VectorRules.Normalize(Vector3.TransformNormal(combined.Normals[v], frame));
            var tangent = frame.Tangent();
            // The red channel of the segment's own collider colours picks the flow direction:
            // above 0.5 it follows the curve, otherwise it runs against it.
            if (combined.Colours[v].R <= 0.5f) tangent = -tangent;
            combined.Tangents[v] = new Vector4(tangent, 0f);
        }
        combined.WriteTo(colliderMesh, colliderChannels: true);
        meshCollider.SharedMesh = colliderMesh;
    }

    private void UpdateFixtures()
    {
        // The last build's instances go first, or each rebuild would add another set.
        foreach (var f in fixtures) SceneObject.Destroy(f);
        fixtures.Clear();
        var set = SegmentSet!;
        var knots = GetKnots();
        int count = LayoutCount;
        for (int i = 0; i < count; i++)
        {
            var segment = set.GetSegment(knots[i].Type, knots[i + 1].Type);
            if (segment == null) continue;
            foreach (var template in segment.Fixtures)
            {
                if (template == null) continue;
                if (template.InEditorOnly && !IsLevelEditor) continue;
                var instance = SceneObject.Instantiate(template.Object, Transform);
                fixtures.Add(instance);
                var local = template.Transform.LocalPosition;
                // The template's x counts from its segment's start, so the offset makes it a
                // distance along the piece; y and z are then placed in the frame like a vertex.
                var frame = EvaluateUpFrame(local.X + SegmentOffset(i));
                instance.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, local.Y, local.Z), frame);
                instance.Transform.LocalRotation = template.Transform.LocalRotation * MathX.LookRotation(frame.Binormal(), frame.Normal());
            }
        }
    }
}
