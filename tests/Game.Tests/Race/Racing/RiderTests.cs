/*
 * Runs the rider inside a real race on level 2 and checks what its head, limbs, animator and IK
 * do. A test starts the level, steps the host so that physics and animation run, then triggers an
 * event such as OnHitHead and reads the rider and the level manager. M and Rider look the current
 * objects up at each use, so they need a started level and follow a character that is swapped in
 * mid-race.
 */
using Engine.Animation;
using Engine.Core;
using Game.Race.Controller;
using Game.Race.Racer;

namespace Game.Tests.Race.Racing;

/// <summary>The rider in a campaign race: its pose and IK, the head hit and the ragdoll, and the blink.</summary>
public sealed class RiderTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static LevelManager M => RaceFixture.Manager;

    private static Character Rider => M.playerInstance!.CharInstance!;

    [Fact]
    public void AHeadHitMakesTheRiderARagdollTurnsTheCameraAndEndsTheRaceOnce()
    {
        race.StartLevel(2);
        // The ride needs time to pick up speed, since the ragdoll's X velocity is checked further
        // down.
        race.b.Host.StepSeconds(1.5f);
        var rider = Rider;
        Assert.True(rider.IsRiderAlive);
        Assert.True(rider.Limbs[0]!.IsKinematic);

        rider.OnHitHead();
        // The second hit finds the rider already dead and must leave the outcome of the first as
        // it is.
        rider.OnHitHead();
        Assert.False(rider.IsRiderAlive);
        // A ragdoll has to leave the ride, have limbs that physics may move, and have its animator
        // off so that no pose is written over the falling bones.
        Assert.Null(rider.Transform.Parent);
        Assert.False(rider.Limbs[0]!.IsKinematic);
        Assert.False(rider.animator!.Enabled);
        Assert.Equal(GameOverReason.HitHead, M.LastGameOverReason);
        Assert.Equal(GameState.Paused, M.GameState);
        Assert.True(rider.Limbs[0]!.Velocity.X > 1f, "the ragdoll did not carry on with the ride's motion");
        // The two layers must collide from now on, so that the loose body can hit the ride it fell
        // from.
        Assert.False(Engine.Physics.Physics.GetIgnoreLayerCollision(Game.Core.KelvanZorraHash.LAYER_RIDE, Game.Core.KelvanZorraHash.LAYER_CHARACTER));
        // The game-over screen follows once the fall has been seen.
        Assert.True(race.b.Host.StepUntil(() => M.gameHUDViewController!.gameOverViewController!.Object.ActiveSelf, 600), "the game-over screen did not show");

        // The doll tumbles on by itself; the racer's step stops.
        var before = rider.Transform.Position;
        race.b.Host.StepSeconds(1f);
        Assert.NotEqual(before, rider.Transform.Position);
    }

    [Fact]
    public void AHeadHitAfterTheFinishRagdollsWithoutAGameOver()
    {
        race.StartLevel(2);
        race.b.Host.StepSeconds(0.5f);
        // The win is called directly instead of driving to the finish; the two steps let the state
        // reach Finished before the hit.
        M.OnWinGame();
        race.b.Host.Step(2);
        Assert.Equal(GameState.Finished, M.GameState);
        Rider.OnHitHead();
        Assert.False(Rider.IsRiderAlive);
        Assert.Equal(GameOverReason.None, M.LastGameOverReason);
        Assert.False(M.gameHUDViewController!.gameOverViewController!.Object.ActiveSelf);
    }

    [Fact]
    public void AHeadHitIsIgnoredWhilePausedOrShielded()
    {
        race.StartLevel(2);
        race.b.Host.StepSeconds(0.5f);
        M.playerInstance!.SetShieldEnabled(true);
        Rider.OnHitHead();
        Assert.True(Rider.IsRiderAlive);
        // The shield goes off before the pause comes on, so each condition has to block a hit by
        // itself.
        M.playerInstance.SetShieldEnabled(false);
        M.ShowPause();
        Rider.OnHitHead();
        Assert.True(Rider.IsRiderAlive);
        Assert.Equal(GameOverReason.None, M.LastGameOverReason);
    }

    [Fact]
    public void TheHeadSweepCatchesAnObstacleItPassedThroughBetweenTwoSteps()
    {
        race.StartLevel(2);
        race.b.Host.StepSeconds(0.5f);
        var head = Rider.GetComponentInChildren<CharacterHead>()!;
        var wall = new SceneObject("Wall") { Layer = Game.Core.KelvanZorraHash.LAYER_OBSTACLE };
        var box = wall.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new System.Numerics.Vector3(0.05f, 3f, 3f);
        // A thin wall between the head's last position and its place now: only the sweep finds it.
        head.LastPosition = head.Transform.Position - new System.Numerics.Vector3(0.5f, 0f, 0f);
        // The wall stands halfway along the 0.5 units the head appears to have moved. Being 0.05
        // thick, its faces are 0.225 from either end of the path.
        wall.Transform.Position = head.LastPosition + new System.Numerics.Vector3(0.25f, 0f, 0f);
        race.b.Host.Step(2);
        Assert.False(Rider.IsRiderAlive);
        Assert.Equal(GameOverReason.HitHead, M.LastGameOverReason);
    }

    [Fact]
    public void TheRiderBlinksWhileAliveAndTheBlinkingStopsAfterDeath()
    {
        race.StartLevel(2);
        var face = Rider.GetComponentInChildren<CharacterHead>()!.Animator!;
        // Counts entries into the Blink state, not frames spent in it: off, on, on, off, on gives
        // 2. A blink already running at the first frame counts as one.
        int Blinks(float seconds)
        {
            int blinks = 0;
            bool was = false;
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                race.b.Host.Step(1);
                bool now = face.GetCurrentAnimatorStateInfo(0).IsName("Blink");
                if (now && !was) blinks++;
                was = now;
            }
            return blinks;
        }
        Assert.InRange(Blinks(9f), 2, 20);
        Rider.OnHitHead();
        // Leaves time for a blink already under way at death to finish before the count starts.
        race.b.Host.StepSeconds(4.5f);
        Assert.Equal(0, Blinks(6f));
    }

    /// <summary>
    /// A value cast from a bare number is expected to give that number as text, not to throw.
    /// </summary>
    [Theory]
    [InlineData(CharacterPose.TPose, "TPose")]
    [InlineData(CharacterPose.Dolphin, "Dolphin")]
    [InlineData(CharacterPose.BananaBoatV2, "BananaBoatV2")]
    [InlineData((CharacterPose)62, "62")]
    public void PoseStatesAreNamedAfterThePose(CharacterPose pose, string state) =>
        Assert.Equal(state, CharacterPoses.GetCharacterPoseFromEnum(pose));

    [Fact]
    public void TheRiderPlaysItsRidesPoseWithTheHandsOnTheHandlebars()
    {
        race.StartLevel(2);
        M.playerInstance!.InitByIds("CH_Surfer_Skin01", "RI_Scooter_Skin01");
        race.b.Host.Step(5);
        // Read after InitByIds, which may replace the character instance.
        var rider = Rider;
        Assert.True(rider.animator!.GetCurrentAnimatorStateInfo(0).IsName(nameof(CharacterPose.Scooter)));
        // Anchors 2 and 3 are compared with the left and right hand, so their order in the array
        // matters.
        var grips = rider.RideIK!.DynamicIKAnchors;
        var leftHand = rider.animator.GetBoneTransform(HumanBodyBones.LeftHand)!;
        var rightHand = rider.animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        Assert.InRange(System.Numerics.Vector3.Distance(leftHand.Position, grips[2]!.Position), 0f, 0.08f);
        Assert.InRange(System.Numerics.Vector3.Distance(rightHand.Position, grips[3]!.Position), 0f, 0.08f);
    }
}
