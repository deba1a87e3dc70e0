using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;

    public TransformTests() => host = new HeadlessHost(dir.Path);

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw 90: forward turns to +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch 90: forward turns down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll 90: right turns up
    public void EulerAnglesRotateAsTheEngineDefines(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(x, y, z)));

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(80f, 10f, 200f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void ZxyOrderIsZFirstThenXThenY()
    {
        var composed = MathX.Euler(0, 30, 0) * MathX.Euler(40, 0, 0) * MathX.Euler(0, 0, 50);
        Assert.True(MathX.Angle(composed, MathX.Euler(40, 30, 50)) < 0.01f);
    }

    [Fact]
    public void WorldPoseFollowsParentsAndSetParentKeepsItWhenAsked()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(10, 0, 5);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Position);
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.LocalPosition);
        Near(new Vector3(12, 0, 0), other.Position);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));

        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), other.Position);
    }

    [Fact]
    public void MatrixColumnsAreTheFrameAxesAndThePoint()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = MathX.Euler(0, 90, 0);
        var m = t.LocalToWorldMatrix;
        Near(t.Right, AsVector3(m.GetColumn(0)));
        Near(t.Up, AsVector3(m.GetColumn(1)));
        Near(t.Forward, AsVector3(m.GetColumn(2)));
        Near(new Vector3(1, 2, 3), AsVector3(m.GetColumn(3)));
        Assert.Equal(1f, m.GetColumn(3).W);
        Near(new Vector3(1, 2, 3) + t.Forward, m.MultiplyPoint3x4(Vector3.UnitZ));
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    [Fact]
    public void NegativeScaleMirrors()
    {
        var t = new SceneObject("m").Transform;
        t.LocalScale = new Vector3(1, 1, -1);
        Near(new Vector3(0, 0, -1), t.TransformPoint(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformPoint(new Vector3(0, 0, -1)));
        Assert.True(t.LocalToWorldMatrix.GetDeterminant() < 0);
    }

    [Fact]
    public void RotateAroundAndLookAt()
    {
        var t = new SceneObject("r").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(0, 0, -1), t.Position);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
    }

    [Fact]
    public void ChangedFlagIsSetByMovesAndParentMoves()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        child.HasChanged = false;
        parent.Position = Vector3.One;
        Assert.True(child.HasChanged);
        Assert.Equal("c", parent.Find("c")!.Name);
        Assert.Equal(0, child.GetSiblingIndex());
    }
}
