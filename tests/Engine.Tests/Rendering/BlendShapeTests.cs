/*
 * Checks blend shapes from the mesh data up to the drawn pixels. ShapedCube builds a cube with one
 * shape along y and one along x, so the effect of the two weights can be read separately from the
 * highest Y and X of the mesh a SkinnedMeshRenderer draws. The first class inspects DrawMesh, its
 * version counters and the bounds; the second opens a window, captures a cube before and after a
 * weight change, and samples the saved pictures once the window is closed. Weights are
 * percentages: 100 adds the whole offset of a shape.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class BlendShapeTests
{
    /// <summary>A cube with two shapes: "Up" lifts the top face by 1, "Wide" pushes every vertex out along x by 1.</summary>
    internal static Mesh ShapedCube()
    {
        var mesh = TestScene.Cube();
        var rest = mesh.Vertices;
        // A shape needs one offset per vertex in the mesh's own vertex order, so the offsets are
        // projected from its vertex array. The cube is centred on the origin, which lets the sign
        // of a coordinate pick the face.
        mesh.AddBlendShape("Up", rest.Select(v => v.Y > 0f ? Vector3.UnitY : Vector3.Zero).ToArray());
        mesh.AddBlendShape("Wide", rest.Select(v => new Vector3(MathF.Sign(v.X), 0f, 0f)).ToArray());
        return mesh;
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(50f, 0f, 1f, 0.5f)]
    [InlineData(100f, 100f, 1.5f, 1.5f)]
    [InlineData(0f, -50f, 0.5f, 0f)]
    public void TheDrawnMeshIsTheRestPosePlusTheWeightedShapes(float up, float wide, float topY, float rightX)
    {
        using var host = new TestHost();
        var mesh = ShapedCube();
        var renderer = new SceneObject("Shaped").AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.SetBlendShapeWeight(0, up);
        renderer.SetBlendShapeWeight(1, wide);

        var drawn = renderer.DrawMesh!;
        // With both weights at zero the renderer hands out the shared mesh itself; the rows with a
        // non-zero weight, the negative one included, expect a separate mesh.
        Assert.Equal(up == 0f && wide == 0f, ReferenceEquals(drawn, mesh));
        // The cube reaches 0.5 at rest, so weight 50 gives 0.5 + 0.5 * 1 = 1. Weight -50 on "Wide"
        // pulls the sides in to 0.5 - 0.5 = 0.
        Assert.Equal(topY, drawn.Vertices.Max(v => v.Y), 4);
        Assert.Equal(rightX, drawn.Vertices.Max(v => v.X), 4);
        Assert.Equal(-0.5f, drawn.Vertices.Min(v => v.Y), 4);
        // The shared mesh stays at rest, and the box holds every blend of the shapes.
        Assert.Equal(0.5f, mesh.Vertices.Max(v => v.Y), 4);
        // The box does not follow the weights: x and y reach 0.5 + 1 = 1.5 in every row, and z
        // stays at 0.5 because neither shape moves it.
        Assert.Equal(new Vector3(1.5f, 1.5f, 0.5f), renderer.LocalBounds.Max);
    }

    [Fact]
    public void BlendingRewritesOneTargetOnlyWhenAWeightChanges()
    {
        using var host = new TestHost();
        var renderer = new SceneObject("Shaped").AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = ShapedCube();
        renderer.SetBlendShapeWeight(0, 30f);
        var target = renderer.DrawMesh!;
        var positions = target.Vertices;
        int version = target.Version, deformed = target.DeformVersion;

        // Same weight again: nothing is blended.
        renderer.SetBlendShapeWeight(0, 30f);
        Assert.Same(target, renderer.DrawMesh);
        Assert.Equal(deformed, target.DeformVersion);

        // A new weight is blended into the same arrays: the GPU copy only rewrites positions and normals.
        renderer.SetBlendShapeWeight(0, 80f);
        Assert.Same(target, renderer.DrawMesh);
        Assert.Same(positions, target.Vertices);
        Assert.Equal(version, target.Version);
        Assert.Equal(deformed + 1, target.DeformVersion);
        Assert.Equal(1.3f, target.Vertices.Max(v => v.Y), 4);

        // Blending anew allocates nothing.
        for (int i = 0; i < 3; i++) { renderer.SetBlendShapeWeight(1, i); _ = renderer.DrawMesh; }
        // The loop above lets first-use allocations happen before counting starts. The counter is
        // per thread, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            renderer.SetBlendShapeWeight(1, i);
            _ = renderer.DrawMesh;
            _ = renderer.LocalBounds;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Editing the shared mesh blends again from its new rest pose.
        renderer.sharedMesh!.Vertices = renderer.sharedMesh.Vertices.Select(v => v * 2f).ToArray();
        // The top is 0.5 * 2 from the doubled rest pose plus 0.8 from "Up", still at weight 80.
        // "Wide" is at 99 by now but moves x alone.
        Assert.Equal(1.8f, renderer.DrawMesh!.Vertices.Max(v => v.Y), 4);
    }

    [Fact]
    public void ABadShapeIsRefusedWithAnError()
    {
        var mesh = TestScene.Cube();
        using var log = new LogCapture();
        mesh.AddBlendShape("Short", new Vector3[3]);
        mesh.AddBlendShape("Up", new Vector3[mesh.VertexCount]);
        mesh.AddBlendShape("Up", new Vector3[mesh.VertexCount]);
        Assert.Equal(1, mesh.blendShapeCount);
        Assert.Equal(0, mesh.GetBlendShapeIndex("Up"));
        // One error is for three offsets that do not fit the vertex count, the other for the
        // repeated name; the first "Up" keeps index 0.
        Assert.Equal(2, log.Entries.Count(e => e.Level == Engine.Platform.LogLevel.Error && e.Message.StartsWith("Mesh::AddBlendShape")));
    }
}

[Collection(WindowTestHost.Collection)]
public class BlendShapeWindowTests
{
    [SkippableFact]
    public void AWeightChangeMovesTheDrawnMesh()
    {
        string rest, pushed;
        using (var window = WindowTestHost.Open("blend shape test", 320, 240))
        {
            rest = window.ShotPath("blend_rest.png");
            pushed = window.ShotPath("blend_pushed.png");
            var cam = TestScene.AddCamera(new Vector3(0, 0, -5), Quaternion.Identity);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            // "Push" moves the whole cube 1.5 along +x.
            var mesh = TestScene.Cube();
            mesh.AddBlendShape("Push", mesh.Vertices.Select(_ => new Vector3(1.5f, 0f, 0f)).ToArray());
            var obj = new SceneObject("Shaped");
            var renderer = obj.AddComponent<SkinnedMeshRenderer>();
            renderer.sharedMesh = mesh;
            renderer.SharedMaterial = new Material(Shader.Unlit) { color = Color.Red };
            // Weight 1 shifts the cube by a mere 0.015, but the renderer already draws a blended
            // mesh. The change to 100 then has to reach a mesh that has been drawn before.
            renderer.SetBlendShapeWeight(0, 1f);
            window.Run(2);
            Assert.True(ScreenCapture.CaptureScreenshot(rest));
            window.Run(1);
            renderer.SetBlendShapeWeight(0, 100f);
            window.Run(2);
            Assert.True(ScreenCapture.CaptureScreenshot(pushed));
            window.Run(1);
        }
        // Where x = 1.5 at depth 5 lands, as a fraction of the width: 0.3 / tan(30) = 0.52 of the
        // half height, times 240 / 320 = 0.39 of the half width, so 0.5 + 0.195 = 0.695.
        float right = 0.5f + 1.5f / 5f / MathF.Tan(MathF.PI / 6f) * 240f / 320f * 0.5f;
        foreach (var (path, centreRed) in new[] { (rest, true), (pushed, false) })
        {
            var shot = Texture2D.LoadPng(path)!;
            Color Pixel(float fx) => shot.GetPixel((int)(fx * shot.Width), shot.Height / 2);
            // The comparison binds tighter than ==, so this reads (R > 0.9) == centreRed. The
            // pushed cube spans x from 1 to 2 and leaves the centre black.
            Assert.True(Pixel(0.5f).R > 0.9f == centreRed, $"{Path.GetFileName(path)}: centre {Pixel(0.5f)}");
            Assert.True(Pixel(right).R > 0.9f != centreRed, $"{Path.GetFileName(path)}: right {Pixel(right)}");
        }
    }
}
