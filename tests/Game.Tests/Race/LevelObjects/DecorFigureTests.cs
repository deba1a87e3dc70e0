/*
 * Tests moving scenery and rolling wheels by stepping the game and measuring what moved. The decor
 * tests place a copy of a template in a small track world and follow blend shape weights, or the
 * distance between feet and pedals, over many frames. The wheel tests start a real race with a
 * chosen ride and add up how far a wheel turns. Each test takes its start values before the loop,
 * so the order of steps and readings matters.
 */
using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Game.Race.LevelObjects;
using Game.Race.Tracks;
using Game.Tests.Race.Tracks;

namespace Game.Tests.Race.LevelObjects;

/// <summary>The rim's moving figures as the campaign places them: the dancing tube figure and the circling cyclist.</summary>
public sealed class DecorFigureTests : IDisposable
{
    private readonly TrackTestWorld w = new();

    /// <summary>
    /// Puts an UpdatableManager into the scene before any figure is placed.
    /// </summary>
    public DecorFigureTests() => new SceneObject("Updates").AddComponent<Game.Core.Singletons.UpdatableManager>();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Places a copy, so the loaded template stays as it was. The copy stands away from the origin,
    /// which is why the bounds check measures from its position.
    /// </summary>
    private static SceneObject Place(string name)
    {
        var template = Resources.Load<SceneObject>(PieceTemplates.Folder + name);
        Assert.NotNull(template);
        var copy = SceneObject.Instantiate(template!);
        copy.Transform.Position = new Vector3(40f, -12f, 2.1f);
        return copy;
    }

    [Fact]
    public void TheTubeDancerTakesItsShapesInTurnsWithinOnePose()
    {
        var dancer = Place(DecorTemplates.AirDancer);
        var dance = dancer.GetComponentInChildren<Dance>()!;
        var skin = dancer.GetComponentInChildren<SkinnedMeshRenderer>()!;
        int shapes = skin.sharedMesh!.blendShapeCount;
        Assert.Equal(DecorTemplates.DancerShapes.Length, shapes);
        // There is one weight more than the mesh has shapes. The extra one moves no shape, so the
        // weights read from the skin need not add up to 100.
        Assert.Equal(shapes + 1, dance.weights.Length);

        var peak = new float[shapes];
        var first = new float[shapes];
        for (int frame = 0; frame < 240; frame++)
        {
            w.Host.Step();
            float sum = 0f;
            for (int k = 0; k < shapes; k++)
            {
                float weight = skin.GetBlendShapeWeight(k);
                peak[k] = MathF.Max(peak[k], weight);
                sum += weight;
            }
            // Together the shapes may make up at most one full pose; a larger sum would stack
            // deformations. The extra 0.01 allows for float rounding.
            Assert.InRange(sum, 0f, 100.01f);
            if (frame == 0)
                for (int k = 0; k < shapes; k++) first[k] = skin.GetBlendShapeWeight(k);
        }
        // Every shape must pass 20 at some time in the 240 frames, though not at the same time as
        // the others.
        Assert.All(peak, p => Assert.True(p > 20f, $"a shape never showed: {string.Join(", ", peak)}"));
        // At least one shape must differ by more than 5 between the first and the last frame, so a
        // figure frozen in one pose fails.
        Assert.Contains(Enumerable.Range(0, shapes), k => MathF.Abs(skin.GetBlendShapeWeight(k) - first[k]) > 5f);
        // The culling box holds the tube swaying 1.3 m to either side.
        var box = skin.Bounds;
        Assert.True(box.Max.X - dancer.Transform.Position.X > 1.4f && dancer.Transform.Position.X - box.Min.X > 1.4f, $"box {box.Min} .. {box.Max}");
    }

    [Fact]
    public void TheCyclistPedalsWithItsSpeedAndItsFeetStayOnThePedals()
    {
        var cyclist = Place(DecorTemplates.Cyclist);
        var bike = cyclist.GetComponentInChildren<BicycleAnimationController>()!;
        var pedalLeft = cyclist.Transform.Find("Pivot/Bicycle/Crank/PedalLeft")!;
        var pedalRight = cyclist.Transform.Find("Pivot/Bicycle/Crank/PedalRight")!;
        var shinLeft = cyclist.Transform.Find("Pivot/Bicycle/LegLeft/Shin")!;
        var shinRight = cyclist.Transform.Find("Pivot/Bicycle/LegRight/Shin")!;
        var wheel = cyclist.Transform.Find("Pivot/Bicycle/FrontWheel")!;
        // Ten steps get the figure going before the start values are read.
        w.Host.Step(10);
        var state = bike.animationComponent![bike.animationComponent.clip!.name]!;
        float startTime = state.NormalizedTime;
        var wheelStart = wheel.LocalRotation;
        float worst = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            w.Host.Step();
            foreach (var (shin, pedal) in new[] { (shinLeft, pedalLeft), (shinRight, pedalRight) })
            {
                // The foot is the point 0.44 below the shin's own origin, turned into world space.
                // The largest gap over both legs and all frames is kept, so one bad frame is
                // enough to fail.
                var foot = shin.TransformPoint(new Vector3(0f, -0.44f, 0f));
                worst = MathF.Max(worst, Vector3.Distance(foot, pedal.Position));
            }
        }
        // Circling 0.95 m out at 0.3 turns a second, it rides forward at about 1.8 m/s.
        Assert.InRange(bike.speed, 1.6f, 2f);
        float cycles = state.NormalizedTime - startTime;
        // The 120 steps last 2 seconds, so at 1.6 to 2 m/s the cyclist covers 3.2 to 4 m. Divided
        // by the distance of one pedal cycle, that gives the allowed number of cycles.
        Assert.InRange(cycles, 1.6f * 2f / DecorTemplates.CyclistUnitDistance, 2f * 2f / DecorTemplates.CyclistUnitDistance);
        Assert.True(worst < 0.01f, $"a foot came {worst} m off its pedal");
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // would both mean an unturned wheel. The limit of 0.999 asks for a turn of about 5
        // degrees.
        Assert.True(Quaternion.Dot(wheelStart, wheel.LocalRotation) is < 0.999f and > -0.999f, "the wheel did not turn");
    }
}

/// <summary>The wheeled rides roll their wheels with the racer's speed along the track.</summary>
public class RollingWheelTests
{
    [Theory]
    [InlineData("RI_RaceCar_Skin01", 4)]
    [InlineData("RI_Scooter_Skin02", 2)]
    public void TheRacersWheelsTurnForwardWithItsSpeed(string rideId, int wheelCount)
    {
        using var race = new Racing.RaceFixture();
        race.StartLevel(1);
        var racer = Racing.RaceFixture.Manager.playerInstance!;
        // Keeps the present character and swaps the ride. The bot is attached and two steps run
        // before the new ride is inspected.
        racer.InitByIds(racer.PlayerCharacterIdentifier, rideId);
        race.AttachBot();
        race.b.Host.Step(2);
        var rolling = racer.RideInstance!.GetComponentInChildren<BicycleAnimationController>()!;
        Assert.Same(racer.PhysicalPlayer, rolling.physicalPlayer);
        // Every direct child of the controller's object is taken as a wheel, so a child of another
        // sort would break the count.
        var wheels = Enumerable.Range(0, rolling.Transform.ChildCount).Select(rolling.Transform.GetChild).ToList();
        Assert.Equal(wheelCount, wheels.Count);

        var ride = racer.RideInstance.Transform;
        var wheel = wheels[0];
        // The unit distance is taken as the wheel's circumference, so dividing it by 2π gives the
        // radius.
        float radius = rolling.unitDistance / MathF.Tau;
        // A forward roll turns every point of the wheel about the axle (the ride's z) from its top towards the front (+x).
        float turned = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            // Subtracting the wheel's centre removes the ride's own travel and leaves the spin
            // alone.
            var point = wheel.TransformPoint(new Vector3(0f, radius, 0f)) - wheel.Position;
            race.b.Host.Step();
            var moved = wheel.TransformPoint(new Vector3(0f, radius, 0f)) - wheel.Position - point;
            // The cross product divided by the squared radius is the sine of the step's angle,
            // close to the angle itself while steps are small. If the top point (0, r, 0) moves by
            // d towards +x, the product's z is -r·d, so subtracting it adds d / r radians.
            turned -= Vector3.Dot(Vector3.Cross(point, moved), ride.Forward) / (radius * radius);
        }
        // Ten radians are a little more than one and a half turns. A wheel rolling backwards would
        // give a negative sum.
        Assert.True(turned > 10f, $"the wheel turned {turned} radians forward");
        // The controller's speed must follow the racer's speed along the track to within 0.5
        // either way.
        Assert.InRange(rolling.speed, Racing.RaceFixture.Racer.SpeedRelativeToTrack - 0.5f, Racing.RaceFixture.Racer.SpeedRelativeToTrack + 0.5f);
    }
}
