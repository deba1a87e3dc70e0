using System.Numerics;
using Engine.Core;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Fact]
    public void PairSetShrinksAfterLoadAndKeepsEveryPairWhileItGrowsAndShrinksAgain()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // A heap of overlapping static blocks fills the broad phase's pair set at load.
        for (int i = 0; i < 150; i++) PhysicsFixture.Box("Block" + i, new Vector3(30f + 0.01f * i, 5f, 30f), Vector3.One);
        var balls = new List<SphereCollider>();
        for (int i = 0; i < 6; i++) balls.Add(PhysicsFixture.Ball("Ball" + i, new Vector3(-10f + 4f * i, 1f, 0f)));

        fx.Step(200);
        var tree = fx.World.Jitter.DynamicTree;
        Assert.True(tree.HashSetInfo.TotalSize < 16384, $"the pair set kept {tree.HashSetInfo.TotalSize} slots for {tree.HashSetInfo.Count} pairs");

        // A pile of balls brings more pairs than the small set holds; it grows and shrinks again.
        for (int i = 0; i < 60; i++) balls.Add(PhysicsFixture.Ball("Piled" + i, new Vector3(-2f + 0.6f * (i % 8), 1f + 1.1f * (i / 8), 0.3f * (i % 3)), 0.5f));
        fx.Step(30);
        Assert.True(tree.HashSetInfo.Count > BroadPhasePairs.MinimumSlots / 2, $"only {tree.HashSetInfo.Count} pairs in the pile");
        fx.Step(400);

        Assert.All(balls, b => Assert.True(b.Transform.Position.Y > 0.45f, $"{b.Name} sank to {b.Transform.Position.Y}"));
        foreach (var b in balls) SceneObject.Destroy(b.Object);
        fx.Step(300);
        Assert.True(tree.HashSetInfo.TotalSize <= BroadPhasePairs.SlotsFor(tree.HashSetInfo.Count) * 2,
            $"the pair set kept {tree.HashSetInfo.TotalSize} slots for {tree.HashSetInfo.Count} pairs");
    }

    // Static blocks, meshes and falling balls (a deep tree, with boxes inside and across its nodes), queried with boxes
    // of many sizes at many places: the trigger search's own walk finds Jitter's proxies in Jitter's order, and its walk
    // for several boxes at once (a body's shapes) finds for each box what a walk of its own finds.
    [Theory]
    [InlineData(0.2f, 21)]
    [InlineData(2.5f, 22)]
    [InlineData(12f, 23)]
    public void TheTreeWalkFindsWhatJittersBoxQueryFindsInItsOrder(float size, int seed)
    {
        using var fx = new PhysicsFixture();
        var random = new Random(seed);
        float Next(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        PhysicsFixture.Plane("Ground", Vector3.Zero, 30f, 12);
        for (int i = 0; i < 80; i++) PhysicsFixture.Box("Block" + i, new Vector3(Next(14f), 0.5f + Next(0.5f), Next(14f)), new Vector3(0.5f + Next(0.4f), 1f, 0.5f + Next(0.4f)));
        for (int i = 0; i < 40; i++) PhysicsFixture.Ball("Ball" + i, new Vector3(Next(12f), 3f + 2f * Next(1f), Next(12f)), 0.3f);
        fx.Step(40);

        var tree = fx.World.Jitter.DynamicTree;
        var expected = new List<Jitter2.Collision.IDynamicTreeProxy>();
        var found = new List<Jitter2.Collision.IDynamicTreeProxy>();
        int nonEmpty = 0;
        Jitter2.LinearMath.JBoundingBox RandomBox()
        {
            var centre = new Jitter2.LinearMath.JVector(Next(16f), Next(1f) + 0.5f, Next(16f));
            var half = new Jitter2.LinearMath.JVector(size * (0.3f + (float)random.NextDouble()), size * (0.3f + (float)random.NextDouble()), size * (0.3f + (float)random.NextDouble()));
            return new Jitter2.LinearMath.JBoundingBox(centre - half, centre + half);
        }
        for (int sample = 0; sample < 300; sample++)
        {
            var box = RandomBox();
            expected.Clear();
            found.Clear();
            tree.Query(expected, box);
            fx.World.QueryTree(box, found);
            Assert.Equal(expected, found);
            if (found.Count > 0) nonEmpty++;
        }
        Assert.True(nonEmpty > 20, $"{nonEmpty} boxes found anything");

        var boxes = new Jitter2.LinearMath.JBoundingBox[32];
        var lists = Enumerable.Range(0, 32).Select(_ => new List<Jitter2.Collision.IDynamicTreeProxy>()).ToList();
        for (int group = 0; group < 60; group++)
        {
            // Boxes near each other (a body's shapes) and apart, and the most one walk takes.
            int count = group == 0 ? 32 : 1 + random.Next(6);
            var near = RandomBox();
            for (int i = 0; i < count; i++)
            {
                var shift = new Jitter2.LinearMath.JVector(Next(size), Next(size), Next(size));
                boxes[i] = group % 2 == 0 ? RandomBox() : new Jitter2.LinearMath.JBoundingBox(near.Min + shift, near.Max + shift * 0.5f);
                lists[i].Clear();
            }
            fx.World.QueryTree(boxes.AsSpan(0, count), lists);
            for (int i = 0; i < count; i++)
            {
                expected.Clear();
                fx.World.QueryTree(boxes[i], expected);
                Assert.Equal(expected, lists[i]);
            }
        }
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("box")]
    public void FastContinuousBodyStopsAtAThinWallWhenItsVelocityIsSetSeveralTimesAStep(string wall)
    {
        using var fx = new PhysicsFixture();
        fx.World.Gravity = Vector3.Zero;
        if (wall == "mesh")
        {
            var plane = PhysicsFixture.Plane("Wall", new Vector3(10f, 0f, 0f), 8f, 4);
            // Facing the ball: the plane's up turned to -x.
            plane.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
        else PhysicsFixture.Box("Wall", new Vector3(10f, 0f, 0f), new Vector3(0.05f, 8f, 8f));
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero, 0.25f);
        var body = ball.AttachedBody!;
        body.ContinuousCollision = true;
        // Every step the game stops the body and sets it going again, as a ride's stabiliser does; near the wall it
        // sets it much faster than it went in the step before.
        ball.Object.AddComponent<StepPusher>().push = b =>
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.Velocity = new Vector3(b.Position.X > 8f ? 3000f : 60f, 0f, 0f);
        };

        fx.Step(30);

        Assert.True(ball.Transform.Position.X < 10f, $"the ball passed the {wall} wall to x = {ball.Transform.Position.X}");
    }

    [Theory]
    [InlineData("teleport", false)]
    [InlineData("teleport", true)]
    [InlineData("rotate", false)]
    [InlineData("rotate", true)]
    public void QueriesFindABodyWhereTheGameJustPutItAndNotWhereItWas(string move, bool continuous)
    {
        using var fx = new PhysicsFixture();
        fx.World.Gravity = Vector3.Zero;
        // Other colliders put the beam's bounds under the broad phase's nodes, which rays test first.
        for (int i = 0; i < 4; i++) PhysicsFixture.Box("Post" + i, new Vector3(40f + 5f * i, 0f, 0f), Vector3.One);
        var obj = PhysicsFixture.Object("Beam", Vector3.Zero);
        var body = obj.AddComponent<RigidBody>();
        body.ContinuousCollision = continuous;
        obj.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 0.2f);
        fx.Step(3);
        body.Velocity = new Vector3(0f, 0f, 0.5f);
        fx.Step();

        // Moved between steps, the body is found at once where it went.
        var (gone, there) = move == "teleport"
            ? (body.Position, body.Position + new Vector3(0f, 0f, 6f))
            : (body.Position + new Vector3(1.8f, 0f, 0f), body.Position + new Vector3(0f, 0f, 1.8f));
        if (move == "teleport") body.Position = there;
        else body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        Assert.True(PhysicsApi.Raycast(there + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f), "the ray missed the body where it went");
        Assert.Equal(2.9f, hit.Distance, 2);
        Assert.False(PhysicsApi.Raycast(gone + Vector3.UnitY * 3f, -Vector3.UnitY, 10f), "the ray hit the body where it was");
    }
}
