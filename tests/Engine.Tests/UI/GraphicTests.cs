/*
 * Checks the meshes that texts and images build, along with their hit tests and alpha fades. A
 * test sets up a graphic on a UIFixture canvas, has its mesh built by calling Rebuild or by
 * running a frame, and then inspects vertices, indices or colours. Area and Covers measure a mesh
 * by its triangles, so a fill can be checked without fixing how it is cut up. Doubler and RoundHit
 * are small extensions that prove a mesh effect and a custom raycast filter are called.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Sums the triangles' areas from their X and Y. The absolute value makes winding irrelevant,
    /// and overlapping triangles count twice, so a mesh that covers a part double shows up as too
    /// large.
    /// </summary>
    private static float Area(UIMesh mesh)
    {
        float area = 0f;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// A text first built after another was destroyed draws into the destroyed one's mesh, which that one leaves
    /// alone from then on; a text that outgrows its mesh with nothing to take grows its own.
    /// </summary>
    [Fact]
    public void ATextBuiltAfterAnotherWasDestroyedReusesItsMesh()
    {
        using var ui = new UIFixture();
        Text MakeText(string value)
        {
            var text = UIFixture.Rect(ui.Canvas.Transform, "label", Vector2.Zero, new Vector2(800, 60)).Object.AddComponent<Text>();
            text.Value = value;
            return text;
        }
        var gone = MakeText("twenty-four glyphs shown");
        ui.Host.Step();
        var goneMesh = gone.Mesh;
        // The string has 24 characters, but its two spaces draw nothing: 22 quads of 4 vertices.
        Assert.Equal(22 * 4, goneMesh.Vertices.Count);
        SceneObject.Destroy(gone.Object);
        // A frame passes after Destroy and before the next text is made, so that the mesh is free
        // to be taken.
        ui.Host.Step();

        var next = MakeText("short");
        ui.Host.Step();
        Assert.Same(goneMesh, next.Mesh);
        Assert.Equal(5 * 4, next.Mesh.Vertices.Count);
        Assert.Equal(5 * 6, next.Mesh.Indices.Count);
        // The destroyed text is told to build again. If it still wrote to its old mesh, the 20
        // vertices of "short" would be replaced by its own 88.
        gone.Rebuild();
        Assert.Equal(5 * 4, next.Mesh.Vertices.Count);

        // Longer than any mesh at hand: the text's own lists grow.
        next.Value = new string('x', 40);
        ui.Host.Step();
        Assert.Same(goneMesh, next.Mesh);
        Assert.Equal(40 * 4, next.Mesh.Vertices.Count);
    }

    // A 100x100 image centred on its pivot; the swept part of the square and a point that must lie in it.
    [Theory]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.25f, 2500f, 25f, 25f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Top, false, 0.25f, 2500f, -25f, 25f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.125f, 1250f, -10f, -40f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Right, true, 1f, 10000f, 0f, 0f)]
    [InlineData(Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, 5000f, -25f, 25f)]
    [InlineData(Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, 5000f, -40f, 40f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, true, 0.3f, 3000f, 40f, 0f)]
    public void FilledImageMeshCoversTheSweptPart(Image.FillMethod method, int origin, bool clockwise, float amount, float area, float insideX, float insideY)
    {
        using var ui = new UIFixture();
        var rt = UIFixture.Rect(ui.Canvas.Transform, "fill", Vector2.Zero, new Vector2(100, 100));
        var image = rt.Object.AddComponent<Image>();
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        // Built directly, without a frame. For a quarter from the top, clockwise, the swept part
        // is the upper right 50x50 square: area 2500, with (25, 25) inside it.
        image.Rebuild();
        Assert.Equal(area, Area(image.Mesh), 1);
        // The area alone would accept a sweep in the wrong direction or from the wrong origin. The
        // point rules that out.
        Assert.True(Covers(image.Mesh, new Vector2(insideX, insideY)), "the expected point is not covered");
        foreach (var v in image.Mesh.Vertices)
        {
            // Cutting the square at an angle must not push vertices past its edges. The small
            // margin allows for rounding.
            Assert.InRange(v.Position.X, -50.001f, 50.001f);
            Assert.InRange(v.Position.Y, -50.001f, 50.001f);
            // Texture coordinates follow the position over the whole sprite.
            Assert.Equal((v.Position.X + 50f) / 100f, v.Uv0.X, 3);
        }
    }

    /// <summary>
    /// A point is inside a triangle when it is not on the left of one edge and on the right of
    /// another. Either winding works, and a point on an edge counts as inside, which matters for
    /// the full circle, tested at the centre where triangles may meet.
    /// </summary>
    private static bool Covers(UIMesh mesh, Vector2 p)
    {
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
        static float Cross(Vector2 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndMeshEffectsRewriteTheMesh()
    {
        using var ui = new UIFixture();
        // Borders of 10 px on each side of a 30 px sprite leave a 10 px middle, the part that
        // stretches.
        var sprite = Sprite.Create(UITexture.Solid(30, 30, Vector4.One), border: new Vector4(10, 10, 10, 10));
        var rt = UIFixture.Rect(ui.Canvas.Transform, "sliced", Vector2.Zero, new Vector2(200, 100));
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.Rebuild();
        Assert.Equal(9 * 4, image.Mesh.Vertices.Count);
        var xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The borders keep their 10 px at both ends of the 200 px width, and the middle takes up
        // the remaining 180.
        Assert.Equal(new[] { -100f, -90f, 90f, 100f }, xs);

        var effect = rt.Object.AddComponent<Doubler>();
        ui.Host.Step();
        // Nine quads of 6 indices, doubled by the effect: 108.
        Assert.Equal(9 * 6 * 2, image.Mesh.Indices.Count);
        effect.Enabled = false;
        ui.Host.Step();
        // Switching the effect off brings back 54, so the image must be built afresh rather than
        // from the doubled mesh.
        Assert.Equal(9 * 6, image.Mesh.Indices.Count);
    }

    /// <summary>Adds a shifted copy of the mesh, as an outline effect does.</summary>
    private sealed class Doubler : BaseMeshEffect
    {
        private readonly List<UIVertex> stream = new();
        public override void ModifyMesh(VertexHelper vh)
        {
            vh.GetUIVertexStream(stream);
            // The count is taken before the loop, as the loop adds to the list it reads and would
            // otherwise not end.
            int n = stream.Count;
            for (int i = 0; i < n; i++) { var v = stream[i]; v.Position += new Vector3(2, -2, 0); stream.Add(v); }
            // The stream already holds the first triangles as well as the shifted ones. Without
            // the clear they would stay in the mesh and be added a second time.
            vh.Clear();
            vh.AddUIVertexTriangleStream(stream);
        }
    }

    [Fact]
    public void AlphaThresholdAndCustomHitTestsDecideHits()
    {
        using var ui = new UIFixture();
        var tex = new UITexture(2, 1);
        // The left texel is transparent and the right one opaque. Stretched over 200 px, the image
        // lets the pointer through on its left half and takes it on the right.
        tex.SetPixel(0, 0, new Vector4(1, 1, 1, 0));
        tex.SetPixel(1, 0, new Vector4(1, 1, 1, 1));
        var rt = UIFixture.Rect(ui.Canvas.Transform, "half", Vector2.Zero, new Vector2(200, 100));
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = Sprite.Create(tex);
        image.AlphaHitTestMinimumThreshold = 0.5f;
        var round = UIFixture.Rect(ui.Canvas.Transform, "round", new Vector2(300, 0), new Vector2(100, 100)).Object.AddComponent<RoundHit>();
        ui.Host.Step();
        var results = new List<RaycastResult>();
        // Gives the name of the topmost hit, or null when nothing is hit. The results list is
        // shared by the calls and refilled by each.
        string? Hit(float x, float y)
        {
            ui.EventSystem.RaycastAll(new PointerEventData(ui.EventSystem) { Position = new Vector2(x, y) }, results);
            return results.Count > 0 ? results[0].Object!.Name : null;
        }
        Assert.Null(Hit(640 - 80, 360));
        Assert.Equal("half", Hit(640 + 80, 360));
        Assert.Equal("round", Hit(940, 360));
        // Inside the 100 px square, but 48 px off on both axes is about 67.9 from the centre,
        // beyond the radius of 50.
        Assert.Null(Hit(940 + 48, 360 + 48));
        Assert.NotNull(round);
    }

    /// <summary>An invisible target that only takes hits inside its inscribed circle.</summary>
    private sealed class RoundHit : HitArea, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera)
        {
            // The local point is measured from the pivot, so the circle is centred on the rect
            // only while the pivot is. Half the width serves as the radius, which fits a square
            // rect.
            RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local);
            return local.Length() <= RectTransform.Rect.Width * 0.5f;
        }
    }

    [Fact]
    public void CrossFadeReachesItsTargetOverTheDuration()
    {
        using var ui = new UIFixture();
        var image = UIFixture.Rect(ui.Canvas.Transform, "img", Vector2.Zero, new Vector2(10, 10)).Object.AddComponent<Image>();
        ui.Host.Step();
        image.CrossFadeAlpha(0f, 0.5f, true);
        // Half the duration: 15 frames of a sixtieth of a second are 0.25 s, so alpha is near 0.5.
        ui.Host.Step(15);
        Assert.InRange(image.RendererColor.W, 0.45f, 0.55f);
        // One frame more than the remaining half, to get past the end whatever the rounding. The
        // alpha must then be exactly 0, neither just above nor below it.
        ui.Host.Step(16);
        Assert.Equal(0f, image.RendererColor.W);
    }
}
