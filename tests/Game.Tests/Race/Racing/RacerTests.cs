/*
 * Builds a racer from its template and checks what a character id and a ride id turn it into.
 * NewRacer instantiates the template, InitByIds or InitializeCharacter fills it, and the
 * assertions then read the character, ride, camera and colliders back from it. The test framework
 * makes a new instance of the class for each case, so a host with loaded game data is set up
 * before the racer is made and disposed after the case.
 */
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

    /// <summary>
    /// One case per id in ContentIds.RideIds, so a ride added there is tested with no change here.
    /// </summary>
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
        var rider = racer.CharInstance!;
        Assert.Same(racer.characterContainer, rider.Transform.Parent);
        Assert.Same(ride.GetComponent<RideIKController>(), rider.RideIK);
        // The IK pass puts the rider's hips on the ride's seat.
        host.Step(3);
        var hips = rider.animator!.GetBoneTransform(Engine.Animation.HumanBodyBones.Hips)!;
        Assert.True(rider.IsRiderAlive);
        Assert.False(rider.IsIKInitializing);
        // The IK solve is held to a tolerance, not to equality: the hips may end up to 0.15 units
        // from the anchor.
        Assert.InRange(System.Numerics.Vector3.Distance(hips.Position, rider.RideIK!.BodyAnchor!.Position), 0f, 0.15f);
        // Triangles holds three indices per triangle, hence the division; meshes under other
        // object names are left out of the budget.
        int triangles = ride.Object.GetComponentsInChildren<Engine.Rendering.MeshFilter>()
            .Where(f => f.Object.Name is "Body" or "Tyre").Sum(f => f.sharedMesh!.Triangles.Length / 3);
        Assert.InRange(triangles, 200, 2000);
    }

    /// <summary>
    /// Unknown ids are replaced separately: the last row loses its path-like character id to
    /// CH_Surfer_Skin01 but keeps its valid RI_Tube_Skin02. An empty id gets no fallback; it stays
    /// empty and leaves the racer incomplete, while the other id is still taken over.
    /// </summary>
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
        // Loading the same asset again must not rebuild the character; the different asset below
        // must.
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
        // Sorted by X so that the order of the collider list does not matter. The expected offsets
        // and height equal those of the LARGE preset.
        var spheres = racer.PhysicalPlayer!.colliders.OfType<Engine.Physics.SphereCollider>().Select(s => s.Center.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -1.0f, 1.0f }, spheres);
        Assert.Equal(2.8f, racer.PhysicalPlayer.colliders.OfType<Engine.Physics.CapsuleCollider>().Single().Height);
    }
}
