/*
 * Checks that draws of the same state are merged and that the merged geometry is right. The first
 * test renders whole scenes and reads the draw call and triangle counts of the last frame. The
 * others work on MeshBatch directly: Set gives it members, a material and an optional block, Build
 * fills its arrays, and LayoutVersion tells whether more than positions and normals changed.
 * Rebuilt batches are compared with fresh ones, and the byte arithmetic behind tinted vertex
 * colours is checked against the float product of Color.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DrawBatchingTests
{
    public enum Case { TintedByBlocks, OwnMaterialCopies, OtherTextures, ColourBrighterThanWhite, OneOffScreen, BlendedAroundAnother, ManyVertices }

    /// <summary>Cubes in view of one camera, drawn in as many calls as their states differ; the triangles are those in view.</summary>
    [Theory]
    [InlineData(Case.TintedByBlocks, 1, 4)]
    [InlineData(Case.OwnMaterialCopies, 1, 4)]
    [InlineData(Case.OtherTextures, 4, 4)]
    [InlineData(Case.ColourBrighterThanWhite, 2, 4)]
    [InlineData(Case.OneOffScreen, 1, 3)]
    [InlineData(Case.BlendedAroundAnother, 3, 3)]
    [InlineData(Case.ManyVertices, 3, 4)]
    public void SubMeshesOfOneStateShareADrawCall(Case scene, int drawCalls, int cubesDrawn)
    {
        using var host = new TestHost();
        TestScene.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var shared = new Material(Shader.Lit) { color = new Color(0.8f, 0.8f, 0.8f) };
        // The blended case needs just three cubes: two of one material and one between them. The
        // loop spaces the cubes two apart from x = -3, so they start out in view without
        // overlapping.
        var cubes = new MeshRenderer[scene == Case.BlendedAroundAnother ? 3 : 4];
        for (int i = 0; i < cubes.Length; i++)
            cubes[i] = TestScene.AddMesh("Cube" + i, TestScene.Cube(), new Vector3(-3f + 2f * i, 0, 0), shared);
        var block = new MaterialPropertyBlock();
        switch (scene)
        {
            case Case.TintedByBlocks:
                for (int i = 0; i < cubes.Length; i++)
                {
                    block.SetColor("_Color", new Color(0.2f * i, 1f - 0.2f * i, 0.5f));
                    cubes[i].SetPropertyBlock(block);
                }
                break;
            case Case.OwnMaterialCopies:
                // Material gives the renderer its own copy, so the shared material keeps its
                // colour. Four materials that differ in colour alone must still end up in one
                // draw.
                for (int i = 0; i < cubes.Length; i++) cubes[i].Material!.color = new Color(0.1f * i, 0.5f, 0.5f);
                break;
            case Case.OtherTextures:
                // Every texture is a separate object, even though the sizes match, so no two cubes
                // can share a draw.
                for (int i = 0; i < cubes.Length; i++) cubes[i].Material!.mainTexture = new Texture2D(2, 2);
                break;
            case Case.ColourBrighterThanWhite:
                // Batches hold colours as bytes, which cannot store a red of 2. This cube draws by
                // itself and the other three share the second call.
                cubes[1].Material!.color = new Color(2f, 1f, 1f);
                break;
            case Case.OneOffScreen:
                // Behind the camera, which stands at z = -10 and looks along +z. The three cubes
                // left still merge.
                cubes[3].Transform.Position = new Vector3(0, 0, -20);
                break;
            case Case.BlendedAroundAnother:
                var glass = new Material(Shader.Transparent) { color = new Color(1f, 1f, 1f, 0.5f) };
                var smoke = new Material(Shader.Transparent) { color = new Color(0.5f, 0.5f, 0.5f, 0.5f), mainTexture = new Texture2D(2, 2) };
                // Back to front: glass, smoke, glass; the glass ones may not merge over the smoke between them.
                cubes[0].SharedMaterial = glass;
                cubes[1].SharedMaterial = smoke;
                cubes[2].SharedMaterial = glass;
                // Distances from the camera are 16, 14 and 12, and the small x offsets keep the
                // cubes overlapping on screen, where blending order shows.
                cubes[0].Transform.Position = new Vector3(0, 0, 6);
                cubes[1].Transform.Position = new Vector3(0.5f, 0, 4);
                cubes[2].Transform.Position = new Vector3(1f, 0, 2);
                break;
            case Case.ManyVertices:
                // Meshes of many vertices draw on their own; the two cubes left share a draw.
                var big = Grid(40_000);
                // The expected 3 calls are one for each grid and one for the two cubes. The frame
                // then has 2 + 2 + 12 + 12 = 28 triangles.
                cubes[0].GetComponent<MeshFilter>()!.sharedMesh = big;
                cubes[1].GetComponent<MeshFilter>()!.sharedMesh = big;
                break;
        }
        host.Step();
        Assert.Equal(drawCalls, Graphics.LastFrame.DrawCalls);
        int triangles = 0;
        // Counts triangles from the meshes themselves, so merging may neither drop nor repeat
        // geometry, and a culled cube must not be counted.
        foreach (var c in cubes)
            if (c.IsVisible) triangles += c.GetComponent<MeshFilter>()!.sharedMesh!.Triangles.Length / 3;
        Assert.Equal(cubesDrawn, cubes.Count(c => c.IsVisible));
        Assert.Equal(triangles, Graphics.LastFrame.Triangles);
    }

    public enum Rebuild { Moved, Mirrored, Recoloured, Reordered, MeshEdited, MemberAdded }

    /// <summary>
    /// A batch built again after its members changed holds what a batch built from scratch holds; only a change
    /// of more than the members' placement makes its GPU copy take more than the positions and normals again.
    /// </summary>
    [Theory]
    [InlineData(Rebuild.Moved, false)]
    [InlineData(Rebuild.Mirrored, true)]
    [InlineData(Rebuild.Recoloured, true)]
    [InlineData(Rebuild.Reordered, true)]
    [InlineData(Rebuild.MeshEdited, true)]
    [InlineData(Rebuild.MemberAdded, true)]
    public void ABatchBuiltAgainMatchesOneBuiltAnew(Rebuild change, bool newLayout)
    {
        using var host = new TestHost();
        var material = new Material(Shader.Lit);
        var white = TestScene.Cube();
        // A cube of the same vertex count with red vertices and its own texture coordinates.
        var red = TestScene.Cube(2f);
        // Colours and coordinates that differ from the white cube's make it visible in the arrays
        // when members are mixed up; the equal vertex count alone would hide that.
        red.Colors = Enumerable.Repeat(Color.Red, red.VertexCount).ToArray();
        red.UV = red.UV.Select(uv => new Vector2(uv.Y, 1f - uv.X)).ToArray();
        // Members of real renderers keep their placed geometry between builds; the batch built anew works it out
        // without them.
        var renderers = new[] { TestScene.AddMesh("White", white, Vector3.Zero), TestScene.AddMesh("Red", red, Vector3.Zero), TestScene.AddMesh("Added", white, Vector3.Zero) };
        // Picks the renderer by mesh and side: 1 for the red mesh, 2 for a white one at negative
        // x, else 0. The added member thus gets a renderer of its own. The mesh version is read at
        // the moment of the call, and scaling comes before the translation, so a mirrored member
        // stays in place.
        BatchMember Member(Mesh mesh, Vector3 at, Color32 colour, float scaleX = 1f) =>
            new(renderers[mesh == red ? 1 : at.X < 0f ? 2 : 0], mesh, 0, Matrix4x4.CreateScale(scaleX, 1f, 1f) * Matrix4x4.CreateTranslation(at), mesh.Version, colour);
        var members = new List<BatchMember>
        {
            Member(white, Vector3.Zero, new Color32(200, 100, 50, 255)),
            Member(red, new Vector3(3f, 0, 0), new Color32(255, 255, 255, 255)),
        };
        var batch = new MeshBatch();
        batch.Set(members, material, null);
        batch.Build();
        // Taken after the first build, so that the comparison further down sees the effect of the
        // second build alone.
        int layout = batch.LayoutVersion;
        switch (change)
        {
            case Rebuild.Moved:
                // Position is the one thing that differs here, so colours, coordinates and indices
                // can stay and the layout version must not move.
                members[0] = Member(white, new Vector3(0, 1f, 0), members[0].Color);
                members[1] = Member(red, new Vector3(3f, 0, 2f), members[1].Color);
                break;
            case Rebuild.Mirrored:
                // A negative x scale turns the facing of the triangles around, so new positions
                // and normals are not enough.
                members[1] = Member(red, new Vector3(3f, 0, 0), members[1].Color, -1f);
                break;
            case Rebuild.Recoloured:
                members[0] = Member(white, Vector3.Zero, new Color32(10, 20, 30, 255));
                break;
            case Rebuild.Reordered:
                // Both meshes have the same number of vertices, so the totals stay equal and the
                // order of the members has to be noticed by itself.
                members.Reverse();
                break;
            case Rebuild.MeshEdited:
                var colours = red.Colors;
                colours[0] = Color.Green;
                red.Colors = colours;
                // The member is made again after the colours are assigned, because it carries the
                // mesh version it was created with.
                members[1] = Member(red, new Vector3(3f, 0, 0), members[1].Color);
                break;
            case Rebuild.MemberAdded:
                members.Add(Member(white, new Vector3(-3f, 0, 0), new Color32(0, 0, 255, 255)));
                break;
        }
        batch.Set(members, material, null);
        batch.Build();
        var fresh = new MeshBatch();
        // The copies differ from the members in their missing renderer alone, so the fresh batch
        // cannot reuse geometry kept for one.
        fresh.Set(members.Select(m => m with { Renderer = null! }).ToList(), material, null);
        fresh.Build();

        Assert.Equal(newLayout, batch.LayoutVersion != layout);
        Assert.Equal(fresh.VertexCount, batch.VertexCount);
        Assert.Equal(fresh.IndexCount, batch.IndexCount);
        // Take limits the comparison to the entries in use, so spare room at the end of the arrays
        // does not matter.
        Assert.Equal(fresh.Positions.Take(fresh.VertexCount), batch.Positions.Take(batch.VertexCount));
        Assert.Equal(fresh.Normals.Take(fresh.VertexCount), batch.Normals.Take(batch.VertexCount));
        Assert.Equal(fresh.UV.Take(fresh.VertexCount), batch.UV.Take(batch.VertexCount));
        Assert.Equal(fresh.Colors.Take(fresh.VertexCount), batch.Colors.Take(batch.VertexCount));
        Assert.Equal(fresh.Indices.Take(fresh.IndexCount), batch.Indices.Take(batch.IndexCount));
    }

    /// <summary>
    /// A vertex colour baked into a batch is the stored colour (bytes) times the member's colour, rounded to the
    /// nearest byte; a mesh without colours takes the member's colour (stored -1 here).
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(77, 255, 77)]
    [InlineData(0, 200, 0)]
    [InlineData(128, 128, 64)]
    [InlineData(1, 128, 1)]
    [InlineData(1, 127, 0)]
    [InlineData(200, 100, 78)]
    [InlineData(77, 3, 1)]
    [InlineData(-1, 90, 90)]
    public void VertexColoursAreTintedToTheNearestByte(int stored, byte tint, byte expected)
    {
        var mesh = TestScene.Cube();
        byte s = (byte)Math.Max(stored, 0);
        // Green and alpha are stored as 255, the neutral factor, so those channels must come out
        // as the tint itself.
        if (stored >= 0) mesh.Colors = Enumerable.Repeat((Color)new Color32(s, 255, s, 255), mesh.VertexCount).ToArray();
        var batch = new MeshBatch();
        // Blue has a tint of 255 and must keep the stored value, while red multiplies two values
        // that vary.
        batch.Set(new List<BatchMember> { new(null!, mesh, 0, Matrix4x4.Identity, mesh.Version, new Color32(tint, tint, 255, tint)) }, new Material(Shader.Lit), null);
        batch.Build();
        // Red carries the rounding: 1 * 128 / 255 = 0.502 gives 1, 1 * 127 / 255 = 0.498 gives 0,
        // and 200 * 100 / 255 = 78.4 gives 78. A channel swapped with another would fail too.
        var colour = stored >= 0 ? new Color32(expected, tint, s, tint) : new Color32(tint, tint, 255, tint);
        Assert.All(batch.Colors.Take(batch.VertexCount), c => Assert.Equal(colour, c));
    }

    [Fact]
    public void ByteProductsRoundAsTheColoursProductDoes()
    {
        // Goes through all 65,536 pairs of bytes, so Times has to agree with the float product
        // everywhere, including the cases close to one half.
        for (int a = 0; a < 256; a++)
            for (int b = 0; b < 256; b++)
                Assert.Equal(((Color32)((Color)new Color32((byte)a, 0, 0, 0) * new Color32((byte)b, 0, 0, 0))).R, PlacedGeometry.Times((byte)a, (byte)b));
    }

    private static Mesh Grid(int vertices)
    {
        var v = new Vector3[vertices];
        // Lays the vertices out in rows of 200 with a spacing of 0.005. The division i / 200 is
        // done on integers and gives the row; 40,000 vertices make 200 rows, from -0.5 to 0.495
        // both ways.
        for (int i = 0; i < vertices; i++) v[i] = new Vector3(i % 200 * 0.005f - 0.5f, i / 200 * 0.005f - 0.5f, 0f);
        var mesh = new Mesh("Grid") { Vertices = v };
        // Two triangles over the first grid square are enough, since the vertex count is what this
        // mesh is for. Index 201 means at least 202 vertices are needed.
        mesh.Triangles = new[] { 0, 1, 200, 1, 201, 200 };
        mesh.RecalculateNormals();
        return mesh;
    }
}
