/*
 * Checks the pose arithmetic of Transform and the Euler conversions of MathX. Most tests compare
 * hand-worked numbers with what the properties return, while the last one applies random edits to
 * a small tree and compares it with a plain model kept beside it. xUnit builds a new instance of
 * the class for each case, so the constructor opens a separate folder and host every time and
 * Dispose closes them. Scene objects are created without naming a world, so the host has to be
 * there before a test body runs.
 */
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
        // The host was built on the folder's path, so it is closed before the folder goes.
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Measures straight-line distance, not each component, and the bound itself fails. A NaN in
    /// either vector fails too, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds three angles in degrees, the vector to turn and the vector expected.
    /// </summary>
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
        // Compared as rotations because Euler angles are not unique: 350 and -10 degrees about x
        // are the same turn, so the angles read back may differ from those put in.
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    /// <summary>The local matrix is the product of the scale, rotation and translation matrices (mirroring and flat scales too).</summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 10f, 20f, 30f, 1f, 1f, 1f)]
    [InlineData(-4f, 0f, 0.5f, 0f, 90f, 0f, 2f, 3f, 4f)]
    [InlineData(0f, 0f, 0f, 350f, 45f, 180f, -1f, 1f, 1f)]
    [InlineData(7f, -7f, 7f, 80f, 10f, 200f, 0.25f, 0f, -3f)]
    public void LocalMatrixIsScaleThenRotationThenTranslation(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var t = new SceneObject("posed").Transform;
        t.LocalPosition = new Vector3(px, py, pz);
        t.LocalEulerAngles = new Vector3(ex, ey, ez);
        t.LocalScale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first.
        // The factors are read back from the transform, which lets the comparison be exact rather
        // than within a tolerance.
        var product = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Assert.Equal(product, t.LocalMatrix);
        // The object has no parent, so its world matrix is its local one.
        Assert.Equal(product, t.LocalToWorldMatrix);
    }

    [Fact]
    public void ZxyOrderIsZFirstThenXThenY()
    {
        // A quaternion product applies its right factor first: 50 degrees about z, then 40 about
        // x, then 30 about y.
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
        // The world offset from the parent is (0, 0, 5). Undoing the yaw of 90 gives (-5, 0, 0),
        // and dividing by the scale of 2 gives -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.LocalPosition);
        // With the local pose kept, (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and
        // moved by the parent's 10 to x = 12.
        Near(new Vector3(12, 0, 0), other.Position);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));

        parent.Position = new Vector3(0, 0, 0);
        // Nothing was set on the child itself: its world position has to follow from the parent's
        // new one.
        Near(new Vector3(2, 0, 0), other.Position);
    }

    [Fact]
    public void MatrixColumnsAreTheFrameAxesAndThePoint()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = MathX.Euler(0, 90, 0);
        // System.Numerics keeps the translation in the fourth row (M41 to M43), so GetColumn(3)
        // has to return that row for the position to come out.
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
        // The determinant is the product of the scales, here -1. An odd number of negative scales
        // flips handedness.
        Assert.True(t.LocalToWorldMatrix.GetDeterminant() < 0);
    }

    [Fact]
    public void RotateAroundAndLookAt()
    {
        var t = new SceneObject("r").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // A quarter turn about y takes +x to -z, the same sense in which it takes +z to +x.
        Near(new Vector3(0, 0, -1), t.Position);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        // A half turn about x would also face -z, but upside down, so the forward check alone is
        // not enough.
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop of parents, and a walk up to the root would never end.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
    }

    [Fact]
    public void ChangedFlagIsSetByMovesAndParentMoves()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        // Cleared after parenting, so the flag seen below can only come from the parent's move.
        child.HasChanged = false;
        parent.Position = Vector3.One;
        Assert.True(child.HasChanged);
        Assert.Equal("c", parent.Find("c")!.Name);
        Assert.Equal(0, child.GetSiblingIndex());
    }

    /// <summary>
    /// Moves, reads and flag clears in any order over a small tree (moves repeated with nothing read between them,
    /// reads of a part of the tree only, reparenting): every world pose matches the local poses composed from the
    /// root, the changed flag is set exactly for what moved since it was cleared, and the pose version differs from
    /// the one read last exactly when the world pose was changed since.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void WorldPosesFlagsAndVersionsFollowEveryChange(int seed)
    {
        var names = new[] { "root", "a", "b", "c", "d", "e" };
        var nodes = names.Select(n => new SceneObject(n).Transform).ToArray();
        // The starting tree is root(a(b(c), d), e).
        nodes[1].SetParent(nodes[0], false);
        nodes[2].SetParent(nodes[1], false);
        nodes[3].SetParent(nodes[2], false);
        nodes[4].SetParent(nodes[1], false);
        nodes[5].SetParent(nodes[0], false);
        // The model expects a transform to report a change until its flag is first cleared, even
        // the root, which has not been moved yet.
        var changed = nodes.Select(_ => true).ToArray();
        var lastVersion = new int?[nodes.Length];
        // Kept apart from the changed flags because each is reset by a different step: clearing
        // HasChanged must not affect the version, nor the other way round.
        var movedSinceRead = new bool[nodes.Length];
        // Walks the children as they are now, so after a reparenting it must run once SetParent
        // has returned.
        void MarkSubtree(Transform t)
        {
            int i = Array.IndexOf(nodes, t);
            changed[i] = true;
            movedSinceRead[i] = true;
            foreach (var child in t.Children) MarkSubtree(child);
        }
        // Recomputes from the local matrices on each call, so a stale world matrix in the
        // transform shows up as a difference.
        Matrix4x4 Composed(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Composed(t.Parent);
        var random = new Random(seed);
        for (int step = 0; step < 400; step++)
        {
            int i = random.Next(nodes.Length);
            var t = nodes[i];
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    t.LocalPosition = new Vector3(random.Next(-5, 6), random.Next(-5, 6), random.Next(-5, 6));
                    MarkSubtree(t);
                    break;
                case 2:
                    t.LocalRotation = MathX.Euler(random.Next(0, 360), random.Next(0, 360), 0f);
                    MarkSubtree(t);
                    break;
                case 3:
                    var m = t.LocalToWorldMatrix;
                    var expected = Composed(t);
                    // k runs over the matrix row by row: 14 is [3, 2], the z translation.
                    for (int k = 0; k < 16; k++) Assert.Equal(expected[k / 4, k % 4], m[k / 4, k % 4], 1e-3f);
                    var point = new Vector3(1, 2, 3);
                    Near(point, t.InverseTransformPoint(t.TransformPoint(point)), 1e-3f);
                    break;
                case 4:
                    Assert.Equal(changed[i], t.HasChanged);
                    t.HasChanged = false;
                    changed[i] = false;
                    break;
                case 5:
                    int version = t.poseVersion;
                    // The first read has nothing to compare with. After that the version must
                    // differ after one move or many, and stay equal after none.
                    if (lastVersion[i] is { } last) Assert.Equal(movedSinceRead[i], version != last);
                    lastVersion[i] = version;
                    movedSinceRead[i] = false;
                    break;
                case 6:
                    // Below another node that is not inside its own subtree, keeping the local pose or the world pose.
                    var parent = nodes[random.Next(nodes.Length)];
                    // Skips draws that would change nothing or close a loop, and keeps the root
                    // where it is. The step is then simply used up.
                    if (parent == t.Parent || parent.IsChildOf(t) || i == 0) break;
                    bool stays = random.Next(2) == 0;
                    var world = t.Position;
                    t.SetParent(parent, stays);
                    if (stays) Near(world, t.Position, 1e-3f);
                    // Marked even when the world position stayed: the model counts a reparenting
                    // as a change for the whole subtree.
                    MarkSubtree(t);
                    break;
            }
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            Assert.Equal(changed[i], nodes[i].HasChanged);
            var expected = Composed(nodes[i]).Translation;
            Near(expected, nodes[i].Position, 1e-3f);
        }
    }
}
