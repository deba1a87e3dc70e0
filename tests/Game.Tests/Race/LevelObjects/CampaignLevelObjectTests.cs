/*
 * Checks that the campaign's tracks contain the level objects the game has code for, that pieces
 * list those needing a reset, and that a finish works in a real race. The first two tests inspect
 * piece templates loaded from resources and start no race. The last one lets a bot ride level 1 to
 * the end, then retries and looks at the fireworks and the camera zone.
 */
using Content.Tracks;
using Engine.Core;
using Game.Race.Cameras;
using Game.Race.Controller;
using Game.Race.LevelObjects;
using Game.Race.Racer;
using Game.Race.Tracks;
using Game.Tests.Race.Racing;
using Game.Tests.Race.Tracks;
using Xunit.Abstractions;

namespace Game.Tests.Race.LevelObjects;

public class CampaignLevelObjectTests
{
    private readonly ITestOutputHelper output;

    public CampaignLevelObjectTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A kind added here must occur in some campaign level or the first test fails. Matching uses
    /// IsInstanceOfType, so an object of a derived class counts for its base class as well.
    /// </summary>
    private static readonly Type[] Kinds =
    {
        typeof(PointOfInterest), typeof(HitHeadEnforcer), typeof(DeathTrigger), typeof(ResettableFireworks), typeof(LastPieceBeforeFinish),
        typeof(BetterRideTrigger), typeof(TriggerableAnimation), typeof(TriggerableAnimator), typeof(SpitRoast), typeof(VelocityBasedSpitRoast),
        typeof(TankTracks), typeof(AnimationCycleOffset), typeof(SplashBehaviour), typeof(Dance), typeof(BicycleAnimationController),
    };

    /// <summary>Every level-object kind stands on a block of some campaign track, in the first level that has it.</summary>
    [Fact]
    public void EveryLevelObjectKindIsMetInTheCampaign()
    {
        using var w = new TrackTestWorld();
        var firstSeen = new Dictionary<Type, string>();
        foreach (var level in Content.ContentIds.Levels)
        {
            var track = TrackLayouts.ForLevel(level.WorldId, level.LevelId);
            // A track may use the same piece many times; Distinct examines each template once per
            // level.
            foreach (var source in track.Blocks.Select(b => b.Source).Distinct())
            {
                var template = Resources.Load<SceneObject>(PieceTemplates.Folder + source);
                Assert.NotNull(template);
                var objects = new List<SceneObject> { template! };
                // A spawner's template counts where it is thrown.
                foreach (var spawner in template!.GetComponentsInChildren<TriggerableSplashSpawner>(true))
                    if (spawner.Splash != null) objects.Add(spawner.Splash);
                foreach (var obj in objects)
                    foreach (var kind in Kinds)
                        if (!firstSeen.ContainsKey(kind) && obj.GetComponentsInChildren<Component>(true).Any(c => kind.IsInstanceOfType(c)))
                            firstSeen[kind] = $"level {level.LevelId} (world {level.WorldId}) on {source}";
            }
        }
        foreach (var (kind, where) in firstSeen) output.WriteLine($"{kind.Name}: {where}");
        // Comparing names instead of a count makes a failure list the kinds that were not found.
        Assert.Empty(Kinds.Where(k => !firstSeen.ContainsKey(k)).Select(k => k.Name));
    }

    /// <summary>The pieces list their camera zones, fireworks, pennants and gadget resets, so a retry resets them.</summary>
    [Theory]
    [InlineData("Finish", typeof(PointOfInterest), typeof(ResettableFireworks), typeof(AnimationCycleOffset))]
    [InlineData("Tunnel", typeof(PointOfInterest))]
    [InlineData("Halfpipe", typeof(PointOfInterest))]
    [InlineData("Start", typeof(ResettableTrigger))]
    [InlineData("Splash_Pool", typeof(ResettableTriggerable))]
    [InlineData("CheckPoint_Final", typeof(LastPieceBeforeFinish))]
    public void PiecesListTheirResettableObjects(string piece, params Type[] kinds)
    {
        using var w = new TrackTestWorld();
        var template = Resources.Load<SceneObject>(PieceTemplates.Folder + piece)!.GetComponent<Piece>()!;
        foreach (var kind in kinds)
        {
            var all = template.GetComponentsInChildren<ResettableComponent>(true).Where(kind.IsInstanceOfType).ToList();
            // This check must come first, because Assert.All passes on an empty list and a piece
            // without the component would go unnoticed.
            Assert.NotEmpty(all);
            // Having the component among the children is not enough: it must also be in the
            // piece's ResettableComponents list, which a retry works from.
            Assert.All(all, c => Assert.Contains(c, template.ResettableComponents));
        }
    }

    [Fact]
    public void TheFinishBlendsToItsCameraWithFireworksAndARetryPutsThemAway()
    {
        using var race = new RaceFixture();
        race.StartLevel(1);
        var m = RaceFixture.Manager;
        // Single also asserts that the track has exactly one finish piece, and the next two lines
        // do the same for its fireworks and camera zone.
        var finish = TrackManager.Instance!.tracks[0].buildingBlocks.Single(p => p.Data.IsFinish);
        var fireworks = finish.GetComponentsInChildren<ResettableFireworks>(true).Single();
        var zone = finish.GetComponentsInChildren<PointOfInterest>(true).Single();
        Assert.False(fireworks.Object.ActiveSelf);

        race.AttachBot();
        Assert.True(race.RaceToTheEnd(240f), "the bot did not finish");
        Assert.True(fireworks.Object.ActiveSelf, "no fireworks at the finish");
        Assert.True(fireworks.GetComponentsInChildren<Engine.Rendering.ParticleSystem>().All(p => p.IsPlaying));
        // The camera blends over time, so it gets a second to come within 1 unit of the zone's
        // camera.
        race.b.Host.StepSeconds(1f);
        var rig = m.MainCamera!.blendTransform!;
        Assert.True(System.Numerics.Vector3.Distance(rig.Position, zone.POICamera!.Transform.Position) < 1f,
            $"the race camera is at {rig.Position}, not on the finish camera at {zone.POICamera.Transform.Position}");

        m.ResetGame(true, false, true);
        // The fireworks need not vanish within the ResetGame call itself; the retry has up to 120
        // steps to hide them.
        Assert.True(race.b.Host.StepUntil(() => !fireworks.Object.ActiveSelf, 120), "the retry left the fireworks on");
        // The counter must be back at 0 too, since the retry takes the racer from the finish
        // without a ride out of the zone.
        Assert.Equal(0, zone.rideColliderCounter);
    }
}
