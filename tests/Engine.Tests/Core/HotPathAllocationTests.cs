using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Physics;

namespace Engine.Tests.Core;

/// <summary>The steady frame of a running world allocates nothing on the paths every frame takes.</summary>
public class HotPathAllocationTests
{
    private sealed class StayCounter : Component
    {
        public int Stays;
        protected internal override void OnVolumeStayed(Collider other) => Stays++;
    }

    private static long AllocatedOver(int frames, Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void VolumeEventsContactPairsAndAnimatedObjectsCostNoAllocationPerStep()
    {
        using var fx = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Volume", Vector3.Zero, new Vector3(4f, 4f, 4f));
        volume.isTrigger = true;
        var volumeStays = volume.Object.AddComponent<StayCounter>();
        var floor = PhysicsFixture.Box("Floor", new Vector3(10f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var resting = PhysicsFixture.Ball("Resting", new Vector3(10f, 0.5f, 0f));
        var floating = PhysicsFixture.Ball("Floating", Vector3.Zero, 0.25f);
        floating.AttachedBody!.UseGravity = false;
        var spinner = new SceneObject("Spinner").AddComponent<Engine.Animation.Animation>();
        fx.Step(200);

        long bytes = AllocatedOver(200, () => fx.Step());

        Assert.True(volumeStays.Stays > 0, "the events under test did not happen");
        Assert.InRange(resting.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(floor.IsAlive && spinner.IsAlive);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheCameraListIsTheSameArrayUntilTheCamerasChange()
    {
        using var host = new TestHost();
        var a = new SceneObject("A").AddComponent<Camera>();
        var first = Camera.AllCameras;
        Assert.Same(first, Camera.AllCameras);
        Assert.Equal(0, AllocatedOver(10, () => _ = Camera.AllCameras));
        var b = new SceneObject("B").AddComponent<Camera>();
        b.depth = -1f;
        Assert.Equal(new[] { b, a }, Camera.AllCameras);
        var list = new List<Camera>();
        Camera.GetAllCameras(list);
        Assert.Equal(new[] { b, a }, list);
    }
}
