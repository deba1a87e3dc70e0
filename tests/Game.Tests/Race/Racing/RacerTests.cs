using Content;
using Content.Racer;
using Engine.Core;
using Game.Race.Racer;

namespace Game.Tests.Race.Racing;

public sealed class RacerTests : IDisposable
{
    private readonly GameTestHost host = new(loadData: true);

    public void Dispose() => host.Dispose();

    private static Game.Race.Racer.Player NewRacer() =>
        SceneObject.Instantiate(Resources.Load<SceneObject>(RacerTemplate.Path)!).GetComponent<Game.Race.Racer.Player>()!;

    public static IEnumerable<object[]> Rides => ContentIds.RideIds.Select(id => new object[] { id });

    [Theory]
    [MemberData(nameof(Rides))]
    public void EveryRideBuildsWithItsFollowingCameraAndARiderSeatedOnIt(string rideId)
    {
        var racer = NewRacer();
        racer.InitByIds("CH_Pirate_Skin01", rideId);
        Assert.True(racer.IsFullyInitialized);
        Assert.Equal(rideId, racer.PlayerRideIdentifier);
        var ride = racer.RideInstance!;
        Assert.NotNull(ride.FollowingCamera?.Target);
        Assert.Same(racer.PhysicalPlayer!.Ride, ride);
        Assert.Same(ride.Seat, racer.CharInstance!.Transform.Parent);
        int triangles = ride.Object.GetComponentsInChildren<Engine.Rendering.MeshFilter>()
            .Where(f => f.Object.Name == "Body").Sum(f => f.sharedMesh!.Triangles.Length / 3);
        Assert.InRange(triangles, 200, 2000);
    }

    [Theory]
    [InlineData("", "RI_Jetski_Skin01", false, "", "RI_Jetski_Skin01")]
    [InlineData("CH_Diver_Skin01", "", false, "CH_Diver_Skin01", "")]
    [InlineData("CH_Nobody", "RI_Nothing", true, "CH_Surfer_Skin01", "RI_Tube_Skin01")]
    [InlineData("../CH_Diver_Skin01", "RI_Tube_Skin02", true, "CH_Surfer_Skin01", "RI_Tube_Skin02")]
    public void UnknownIdsFallBackOnceAndAnEmptyIdBuildsNothing(string character, string ride, bool complete, string characterUsed, string rideUsed)
    {
        var racer = NewRacer();
        racer.InitByIds(character, ride);
        Assert.Equal(complete, racer.IsFullyInitialized);
        Assert.Equal(characterUsed, racer.PlayerCharacterIdentifier);
        Assert.Equal(rideUsed, racer.PlayerRideIdentifier);
    }

    [Fact]
    public void TheSameCharacterAssetTemplateKeepsTheInstance()
    {
        var racer = NewRacer();
        racer.InitByIds("CH_Skater_Skin01", "RI_Tube_Skin01");
        var first = racer.CharInstance;
        racer.InitializeCharacter(Resources.Load<CharacterAsset>("Player/Characters/CH_Skater_Skin01"));
        Assert.Same(first, racer.CharInstance);
        racer.InitializeCharacter(Resources.Load<CharacterAsset>("Player/Characters/CH_Captain_Skin01"));
        Assert.NotSame(first, racer.CharInstance);
    }

    [Fact]
    public void ARidesSizeClassSetsTheBodysColliders()
    {
        var racer = NewRacer();
        racer.InitByIds("CH_Surfer_Skin01", "RI_BananaBoat_Skin01");
        var spheres = racer.PhysicalPlayer!.colliders.OfType<Engine.Physics.SphereCollider>().Select(s => s.Center.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -1.0f, 1.0f }, spheres);
        Assert.Equal(2.8f, racer.PhysicalPlayer.colliders.OfType<Engine.Physics.CapsuleCollider>().Single().Height);
    }
}
