/*
 * Checks mesh building and combining, per-renderer materials and property blocks, the reset of
 * global render state, fog arithmetic and static batching. The mesh tests share one small triangle
 * whose optional channels are switched per test, so that a combine can meet parts with different
 * channels. Tests that touch global settings open a TestHost first, because that state is static
 * and a new host starts it afresh. The batching test also steps its host, since it reads the
 * counts of a drawn frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Normals are computed from the indices, and tangents from the UVs as well, so each is
    /// recalculated after the data it reads. Every UV equals its vertex's x and y.
    /// </summary>
    private static Mesh Triangle(bool withColors, bool withUv2, bool withTangents)
    {
        var m = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        m.UV = new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX };
        if (withColors) m.Colors = new[] { Color.Red, Color.Green, Color.Blue };
        if (withUv2) m.UV2 = new[] { new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f), new Vector2(0.5f, 0.6f) };
        if (withTangents) m.RecalculateTangents();
        return m;
    }

    [Fact]
    public void ClockwiseTriangleFacesTheViewer()
    {
        // Seen from -z (a camera at the origin looking +z sees it clockwise), the normal points back at the viewer.
        var m = Triangle(false, false, false);
        // The edges leaving vertex 0 run along +y and +x, and their cross product, y × x, is -z.
        Assert.Equal(-Vector3.UnitZ, m.Normals[0]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), m.Bounds.Center);
    }

    [Fact]
    public void CombineKeepsEveryChannelAndPlacesParts()
    {
        // The two parts carry opposite optional channels, so each lacks something the other has
        // and the combine must fill the gap.
        var a = Triangle(withColors: true, withUv2: true, withTangents: false);
        var b = Triangle(withColors: false, withUv2: false, withTangents: true);
        var combined = new Mesh();
        // With row vectors the left matrix applies first: the turn takes (1, 0, 0) to (0, 0, -1),
        // then the move gives (10, 0, -1).
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10, 0, 0);
        combined.CombineMeshes(new[] { new CombineInstance(a, Matrix4x4.Identity), new CombineInstance(b, turn) }, mergeSubMeshes: false);

        Assert.Equal(6, combined.VertexCount);
        Assert.Equal(2, combined.SubMeshCount);
        // The second part's indices 0, 1, 2 are shifted by the three vertices placed before it.
        Assert.Equal(new[] { 3, 4, 5 }, combined.GetTriangles(1));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, combined.Triangles);
        Assert.Equal(Color.Red, combined.Colors[0]);
        // Vertices 3 to 5 come from the part without colours and are filled with white, while
        // missing UV2 and tangents are filled with zero.
        Assert.Equal(Color.White, combined.Colors[3]);
        Assert.Equal(new Vector2(0.5f, 0.6f), combined.UV2[2]);
        Assert.Equal(Vector2.Zero, combined.UV2[4]);
        Assert.Equal(Vector4.Zero, combined.Tangents[0]);
        Assert.Equal(Vector2.UnitY, combined.UV[4]);
        // The second part is turned a quarter about y and moved to x = 10.
        var expected = Vector3.Transform(Vector3.UnitX, turn);
        Assert.True(Vector3.Distance(expected, combined.Vertices[5]) < 1e-5f);
        var n = combined.Normals[3];
        // A normal is turned but not moved, so -z becomes -x without the 10.
        Assert.True(Vector3.Distance(Vector3.TransformNormal(-Vector3.UnitZ, turn), n) < 1e-5f, $"normal {n}");
        var t = combined.Tangents[3];
        Assert.True(Vector3.Distance(Vector3.TransformNormal(new Vector3(b.Tangents[0].X, b.Tangents[0].Y, b.Tangents[0].Z), turn), new Vector3(t.X, t.Y, t.Z)) < 1e-5f);
        // W holds the tangent's handedness, not a direction, so the transform must leave it as it
        // was.
        Assert.Equal(b.Tangents[0].W, t.W);
        // The turn puts all three vertices of the second part at x = 10, beyond the first part's
        // maximum of 1.
        Assert.Equal(10f, combined.Bounds.Max.X, 4);

        var merged = new Mesh();
        // A part without a mesh is left out.
        merged.CombineMeshes(new[] { new CombineInstance(a, Matrix4x4.Identity), default, new CombineInstance(b, turn) });
        Assert.Equal(1, merged.SubMeshCount);
        // Merging into one sub-mesh still needs the index shift of 3, and the empty entry between
        // the parts must not add to it.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, merged.GetTriangles(0));
        Assert.Equal(6, merged.VertexCount);
        Assert.True(Vector3.Distance(expected, merged.Vertices[5]) < 1e-5f);
    }

    [Fact]
    public void BadChannelsAndIndicesAreRefused()
    {
        using var host = new TestHost();
        var m = Triangle(false, false, false);
        // Two entries for three vertices: a channel must match the vertex count, or it stays
        // empty.
        m.UV2 = new Vector2[2];
        Assert.Empty(m.UV2);
        m.SetTriangles(new[] { 0, 1, 7 }, 0);
        // Index 7 lies outside the three vertices. The refused list leaves the sub-mesh empty
        // instead of keeping its earlier 0, 1, 2.
        Assert.Empty(m.GetTriangles(0));
        Assert.Equal(2, host.Errors.Count());
    }

    [Fact]
    public void RendererMaterialIsAnOwnCopy()
    {
        using var host = new TestHost();
        var shared = new Material(Shader.Lit) { name = "Water", color = Color.Blue };
        var r1 = TestScene.AddMesh("A", TestScene.Cube(), Vector3.Zero, shared);
        var r2 = TestScene.AddMesh("B", TestScene.Cube(), Vector3.Zero, shared);
        // The first read of Material makes the renderer's own copy, and later reads return that
        // same copy.
        var own = r1.Material!;
        own.color = Color.Red;
        own.mainTextureOffset = new Vector2(0.5f, 0f);
        Assert.NotSame(shared, own);
        Assert.Same(own, r1.Material);
        Assert.Equal(Color.Blue, shared.color);
        Assert.Same(shared, r2.SharedMaterial);
        Assert.Equal("Water (Instance)", own.name);

        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_EmissiveColors", new[] { Vector4.One });
        block.SetFloat("_EmissiveColorCount", 1);
        r2.SetPropertyBlock(block);
        // Clearing the caller's block must not reach the renderer, which shows that
        // SetPropertyBlock stores a copy; one block can thus be refilled for several renderers.
        block.Clear();
        var read = new MaterialPropertyBlock();
        r2.GetPropertyBlock(read);
        Assert.Equal(1f, read.GetFloat("_EmissiveColorCount"));
        Assert.Single(read.GetVectorArray("_EmissiveColors"));
    }

    [Fact]
    public void GlobalsResetWithANewHost()
    {
        using (var first = new TestHost())
        {
            Shader.SetGlobalVector("_RealTime", new Vector4(1, 2, 3, 4));
            RenderSettings.fog = true;
            Assert.Equal(2f, Shader.GetGlobalVector("_RealTime").Y);
        }
        // The first host is disposed before this one opens, so the two never overlap on the static
        // state.
        using var second = new TestHost();
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_RealTime"));
        Assert.False(RenderSettings.fog);
    }

    /// <summary>
    /// Linear gives (40 - 10) / 40 = 0.75, and at 50 the raw -0.25 is held at 0. With density times
    /// distance = 0.1, the others give exp(-0.1) and exp(-0.01).
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0.75f)]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Exponential, 10f, 0.904837f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.990050f)]
    public void FogFactorFollowsTheMode(FogMode mode, float distance, float expected)
    {
        using var host = new TestHost();
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 40f;
        RenderSettings.fogDensity = 0.01f;
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 1e-4);
    }
}

public class StaticBatchingTests
{
    [Fact]
    public void ChildrenMergePerMaterialAndStopDrawingThemselves()
    {
        using var host = new TestHost();
        var cam = TestScene.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var root = new SceneObject("Decor");
        root.Transform.Position = new Vector3(0, 1, 0);
        var stone = new Material(Shader.Lit);
        var grass = new Material(Shader.Lit);
        var parts = new[]
        {
            TestScene.AddMesh("A", TestScene.Cube(), new Vector3(-2, 1, 0), stone),
            TestScene.AddMesh("B", TestScene.Cube(), new Vector3(2, 1, 0), stone),
            TestScene.AddMesh("C", TestScene.Cube(), new Vector3(0, 3, 0), grass),
        };
        // Passing true keeps world positions, so A at (-2, 1, 0) becomes (-2, 0, 0) relative to
        // the root at y = 1.
        foreach (var p in parts) p.Transform.SetParent(root.Transform, true);
        StaticBatching.Combine(root);
        Assert.All(parts, p => Assert.False(p.Enabled));
        // The source renderers are still below the root but disabled, so the filter leaves just
        // the merged ones, one per material.
        var combined = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToArray();
        Assert.Equal(2, combined.Length);
        var stoneMesh = combined.Single(r => r.SharedMaterial == stone).GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(48, stoneMesh.VertexCount);
        // The merged mesh is in the root's space: cube B reaches 2 + 0.5 in x, and y ends at 0.5,
        // not at the world's 1.5.
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), stoneMesh.Bounds.Max);
        host.Step();
        Assert.Equal(2, Graphics.LastFrame.Renderers);
        // Three cubes of 12 triangles each, so the disabled sources add nothing.
        Assert.Equal(36, Graphics.LastFrame.Triangles);
    }
}
