/*
 * Checks the menu's small effects: counting texts, Arabic detection, particles that fly to a
 * target, the arrival effect's cooldown, the loading spinner and the sunburst mesh. The timed
 * tests start an effect, step the host by hand and then read the result, so their numbers rest on
 * a fixed frame of about a sixtieth of a second. The particle tests share one emitter builder,
 * which silences the particle system's own emission and motion so that only the emitter under test
 * creates and moves particles.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Screens.Menu.Effects;
using Game.Tests.Data;

namespace Game.Tests.Screens;

public class UIEffectsTests
{
    /// <summary>
    /// The object is active from the start, which matters because a count is refused on an inactive
    /// text.
    /// </summary>
    private static Text ActiveText()
    {
        var obj = new SceneObject("Count");
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Text>();
    }

    /// <summary>
    /// The cases cover counting up, counting down, a large value and a duration of zero. The 120
    /// frames last about 2 seconds, twice the longest duration, so the count has ended before the
    /// final check.
    /// </summary>
    [Theory]
    [InlineData(0f, 1250f, 1.0f)]
    [InlineData(10f, 3f, 0.45f)]
    [InlineData(0f, 99999f, 0.7f)]
    [InlineData(5f, 77f, 0f)]
    public void ACountUpLandsOnTheExactEndValue(float from, float to, float duration)
    {
        using var data = new GameTestHost(loadData: true);
        var text = ActiveText();
        var seen = new List<int>();
        // The formatter rounds to a whole number in the invariant culture, so the loop can parse
        // the text back whatever the machine's locale.
        var routine = GUIUtil.PlayTextCountAnimation(text, from, to, duration, v => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture));
        Assert.NotNull(routine);
        for (int i = 0; i < 120; i++)
        {
            // The text is read before the first step, so it must already hold a number when the
            // call that starts the count returns.
            seen.Add(int.Parse(text.Value, CultureInfo.InvariantCulture));
            data.Host.Step();
        }
        Assert.Equal(((int)to).ToString(CultureInfo.InvariantCulture), text.Value);
        Assert.True(routine!.IsFinished);
        // The count moves one way only.
        var steps = seen.Zip(seen.Skip(1), (a, b) => Math.Sign(b - a)).Where(s => s != 0).Distinct().ToList();
        // Only the distinct signs of the changes are kept, with pauses dropped. Counting from 10
        // to 3 leaves just -1 and a count that shows no change leaves nothing, while a count that
        // reverses leaves two signs and fails.
        Assert.True(steps.Count <= 1, "the count went back and forth");
    }

    /// <summary>
    /// The first count would run for 2 seconds towards 1000. The second replaces it after five
    /// frames, and the 3 seconds that follow outlast both, so a first count still running would
    /// have overwritten the 40.
    /// </summary>
    [Fact]
    public void ASecondCountOnTheSameTextStopsTheFirstAndEndsOnItsOwnValue()
    {
        using var data = new GameTestHost(loadData: true);
        var text = ActiveText();
        var first = GUIUtil.PlayTextCountAnimation(text, 0f, 1000f, 2f);
        data.Host.Step(5);
        var second = GUIUtil.PlayTextCountAnimation(text, 0f, 40f, 0.2f);
        data.Host.StepSeconds(3f);
        Assert.Equal("40", text.Value);
        Assert.True(first!.IsFinished && second!.IsFinished);
    }

    /// <summary>
    /// A null result tells the caller that no routine was started, both for an inactive text and
    /// for no text at all.
    /// </summary>
    [Fact]
    public void NoCountRunsOnAMissingOrInactiveText()
    {
        using var data = new GameTestHost(loadData: true);
        var text = ActiveText();
        text.Object.SetActive(false);
        Assert.Null(GUIUtil.PlayTextCountAnimation(text, 0f, 1f, 1f));
        Assert.Null(GUIUtil.PlayTextCountAnimation(null, 0f, 1f, 1f));
    }

    /// <summary>
    /// One matching character anywhere is enough, as in the case that starts with x. The cases also
    /// mark edges: U+066B between two digits does not count, and U+FEFC does while U+FEFD, the next
    /// code point, does not.
    /// </summary>
    [Theory]
    [InlineData("Gold 250", false)]
    [InlineData("\u0645\u0631\u062D\u0628\u0627", true)]
    [InlineData("1\u066B5", false)]
    [InlineData("x\u0750", true)]
    [InlineData("\uFB50", true)]
    [InlineData("\uFEFC!", true)]
    [InlineData("\uFEFD", false)]
    [InlineData("", false)]
    public void ArabicGlyphs(string text, bool arabic) => Assert.Equal(arabic, GUIUtil.HasArabicGlyphs(text));

    /// <summary>
    /// The object is built inactive so that its components wake with these settings in place. Zero
    /// rate, zero speed and no play on awake leave emission and movement to the emitter, and a
    /// lifetime of 30 seconds keeps particles alive long after they land. Each one waits between
    /// minWait and maxWait, then travels for half a second.
    /// </summary>
    private static (ParticleToTargetEmitter Emitter, ParticleSystem System, SceneObject Target) Emitter(int total, int perFrame, float minWait = 0f, float maxWait = 0f)
    {
        var obj = new SceneObject("Emitter");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.rateOverTime = 0f;
        system.startSpeed = 0f;
        system.startLifetime = 30f;
        system.simulationSpace = ParticleSystemSimulationSpace.World;
        var emitter = obj.AddComponent<ParticleToTargetEmitter>();
        emitter.pSystem = system;
        emitter.totalEmitCount = total;
        emitter.emitPerFrame = perFrame;
        emitter.travelDuration = 0.5f;
        emitter.timeUntilParticleMoveMin = minWait;
        emitter.timeUntilParticleMoveMax = maxWait;
        obj.SetActive(true);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(300f, 200f, 0f);
        return (emitter, system, target);
    }

    /// <summary>
    /// The first count is taken before any frame is stepped, so Play itself has to emit the first
    /// four. The last burst is cut to the remainder, 10 - 8 = 2, and later frames add nothing.
    /// </summary>
    [Fact]
    public void AnEmitterOfTenAtFourPerFrameEmitsFourFourAndTwo()
    {
        using var data = new GameTestHost(loadData: true);
        var (emitter, system, target) = Emitter(10, 4);
        emitter.SetTarget(target.Transform, null);
        emitter.Play();
        var counts = new List<int> { system.ParticleCount };
        for (int i = 0; i < 4; i++)
        {
            data.Host.Step();
            counts.Add(system.ParticleCount);
        }
        Assert.Equal(new[] { 4, 8, 10, 10, 10 }, counts);
    }

    /// <summary>
    /// Six particles at two per frame are out within a few frames. The longest wait of 0.3 seconds
    /// plus 0.5 of travel ends well before 1.2 seconds, so all six have landed, yet only one
    /// callback is allowed.
    /// </summary>
    [Fact]
    public void OnlyTheFirstParticleToArriveCallsBackAndEveryParticleEndsOnTheTarget()
    {
        using var data = new GameTestHost(loadData: true);
        var (emitter, system, target) = Emitter(6, 2, 0f, 0.3f);
        int calls = 0;
        emitter.SetTarget(target.Transform, () => calls++);
        emitter.Play();
        data.Host.StepSeconds(1.2f);
        Assert.Equal(1, calls);
        var particles = new Particle[6];
        int n = system.GetParticles(particles);
        Assert.Equal(6, n);
        for (int i = 0; i < n; i++) Assert.True(Vector3.Distance(particles[i].position, target.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// Counts the calls to Play. It reports that it is not playing, so a caller that asks gets no
    /// reason to hold back, and only the cooldown can explain a missing play.
    /// </summary>
    private sealed class CountingPlayer : Game.UIKit.QPGUI.QPEffectsGroupPlayer
    {
        public int plays;
        public override bool IsPlaying => false;
        public override void Play(bool forward) => plays++;
        public override void ForceStopManual() { }
        public override void ResetToStart() { }
        public override void SkipToEnd() { }
        public override void SampleTweens(float factor, bool isFinished) { }
        protected override void UpdateGroups() { }
        protected override void DisableGroups() { }
    }

    [Fact]
    public void TheSpawnerFliesACopyFromTheSourceAndRemovesItWhenItsParticlesAreGone()
    {
        using var data = new GameTestHost(loadData: true);
        ParticleToTargetEmitter template = null!;
        SceneObject target = null!;
        World.Current.BuildDetached(() =>
        {
            (template, _, target) = Emitter(3, 3);
            // The builder's 30 seconds would outlast the test. With 1 second the particles die
            // within the 3 seconds stepped below, which is what lets the copy be removed.
            template.pSystem!.startLifetime = 1f;
            return template.Object;
        });
        // The target made by the builder belongs to the detached build, so a fresh one is placed
        // in the running world.
        target = new SceneObject("Target");
        target.Transform.Position = new Vector3(300f, 200f, 0f);
        var spawner = new SceneObject("Spawner").AddComponent<UIParticleMoveToPlayer>();
        var source = new SceneObject("Source");
        source.Transform.Position = new Vector3(-100f, 0f, 0f);
        int arrived = 0;
        // The total of 5 and the 2 per frame replace the template's 3 and 3 on the copy. The
        // template itself must survive the copy's removal.
        var copy = spawner.PlayParticleFromTo(template, 5, 2, source.Transform, target.Transform, () => arrived++);
        Assert.NotSame(template, copy);
        Assert.Equal(source.Transform.Position, copy.Transform.Position);
        Assert.Equal(5, copy.totalEmitCount);
        data.Host.StepSeconds(3f);
        Assert.Equal(1, arrived);
        Assert.False(copy.IsAlive);
        Assert.True(template.IsAlive);
    }

    /// <summary>
    /// The calls come at 0, 0, 0.033 and 0.1 seconds, and the first and last of them play. A
    /// refused call must not restart the cooldown: counted from 0.033, the last call would come
    /// only 0.067 seconds later and be refused as well.
    /// </summary>
    [Fact]
    public void TheArrivalEffectPlaysAtMostOncePerCooldown()
    {
        using var data = new GameTestHost(loadData: true);
        var target = new SceneObject("Counter").AddComponent<ParticleToTarget>();
        var player = target.Object.AddComponent<CountingPlayer>();
        target.effect = player;
        target.OnParticleReachedTarget();
        target.OnParticleReachedTarget(); // within the cooldown
        data.Host.Step(2);
        target.OnParticleReachedTarget(); // 0.033 s later: still within 0.075 s
        data.Host.Step(4);
        target.OnParticleReachedTarget(); // 0.1 s later
        Assert.Equal(2, player.plays);
    }

    /// <summary>
    /// Five frames are about 0.08 seconds, so only the first ring runs. Another half second brings
    /// the total to about 0.58, past the second ring's delay.
    /// </summary>
    [Fact]
    public void TheSpinnersSecondRingStartsHalfASecondAfterTheFirst()
    {
        using var f = new PopupFixture();
        f.Request(Game.Screens.Menu.PopupUtil.POPUP_LOADING_MATCH_LIST);
        f.Host.Step(5);
        var spinner = Engine.Core.SceneObject.FindFirstOfType<LoadingSpinnerEffect>()!;
        Assert.True(spinner.circleOne!.IsPlaying);
        Assert.False(spinner.circleTwo!.IsPlaying);
        f.Host.StepSeconds(0.5f);
        Assert.True(spinner.circleOne.IsPlaying && spinner.circleTwo.IsPlaying);
    }

    /// <summary>
    /// A resolution of n gives n + 2 vertices and 3n indices, so 16 gives 18 and 48. Zero breaks
    /// the pattern, with a single vertex and no triangles.
    /// </summary>
    [Theory]
    [InlineData(16, 18, 48)]
    [InlineData(3, 5, 9)]
    [InlineData(0, 1, 0)]
    public void TheSunburstIsAFanOfTheResolutionsTriangles(int resolution, int vertices, int indices)
    {
        using var data = new GameTestHost(loadData: true);
        var obj = new SceneObject("Sunburst");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        var burst = obj.AddComponent<Sunburst>();
        burst.resolution = resolution;
        // Building the mesh directly lets the test read it without stepping a frame.
        burst.Rebuild();
        Assert.Equal(vertices, burst.Mesh.Vertices.Count);
        Assert.Equal(indices, burst.Mesh.Indices.Count);
    }
}
