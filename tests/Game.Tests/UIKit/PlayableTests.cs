/*
 * Plays effect groups through a manually driven player and checks when their sounds, particles and
 * other entries start, stop and let the group finish. Hooks adds a settings component that keeps a
 * list of sound names in place of real audio, so a test ends a sound by clearing that list. Tests
 * step the host between Play and the look at IsPlaying, and the includeInIsFinishedCheck flag
 * decides whether an entry can hold the group open.
 */
using Engine.Core;
using Game.UIKit.QPGUI;
using static Game.Tests.UIKit.EffectsFixture;

namespace Game.Tests.UIKit;

/// <summary>The sound, animation and custom playables of a group, with the kit's sound provider.</summary>
public class PlayableTests
{
    /// <summary>A settings component whose sounds are a list of names playing.</summary>
    private sealed class RecordingSettings : QPGUISettings
    {
        public readonly List<string> Playing = new();
        public readonly List<(string Name, Transform? Parent)> Calls = new();

        /// <summary>
        /// The name doubles as the handle that the kit later passes back to the stop hook.
        /// </summary>
        public override object? OnPlayAudioByStringEffect(string name, Transform? parent)
        {
            Calls.Add((name, parent));
            Playing.Add(name);
            return name;
        }

        /// <summary>
        /// A handle that is not a string is ignored. Remove takes out the first match alone, so a
        /// name played twice is still listed after one stop.
        /// </summary>
        public override void OnStopAudioByStringEffect(object? handle)
        {
            if (handle is string name) Playing.Remove(name);
        }

        public override bool OnIsPlayingAudioStringEffect(string name) => Playing.Contains(name);
    }

    /// <summary>
    /// The component is created inside the Deferred callback, which must have run by the time
    /// Deferred returns, since settings is handed out straight after. Call this with a current
    /// world, after TestHost is built.
    /// </summary>
    private static RecordingSettings Hooks()
    {
        RecordingSettings settings = null!;
        World.Current.Deferred(() => settings = new SceneObject("settings").AddComponent<RecordingSettings>());
        return settings;
    }

    /// <summary>
    /// parentToObject decides what the play hook gets as its parent: the target's transform when
    /// true, null when false.
    /// </summary>
    private static QPEffectsGroupDefinition Sound(string name, bool includeInIsFinishedCheck, bool parentToObject = true)
    {
        var definition = new QPEffectsGroupDefinition();
        definition.audios.Add(new QPPlayableAudioObjectDefinition { audioName = name, includeInIsFinishedCheck = includeInIsFinishedCheck, parentInstanceToObject = parentToObject });
        return definition;
    }

    [Fact]
    public void ASoundPlaysForwardOnlyAndHoldsTheFinishWhileASoundOfItsNamePlays()
    {
        using var t = new TestHost();
        var hooks = Hooks();
        var target = UiObject("button");
        var player = Manual(target, Sound("sfx_gui_buttonclick", includeInIsFinishedCheck: true));
        // Backward play starts no sound, so nothing holds the finish and the group ends at the
        // next step.
        player.Play(false);
        Assert.Empty(hooks.Calls);
        t.Host.Step();
        Assert.False(player.IsPlaying);

        player.Play(true);
        Assert.Equal(("sfx_gui_buttonclick", (Transform?)target.Transform), hooks.Calls[0]);
        t.Host.Step(3);
        Assert.True(player.IsPlaying);
        // Emptying the list acts as the sound coming to its end; until then the group has kept
        // playing for three steps.
        hooks.Playing.Clear();
        t.Host.Step();
        Assert.False(player.IsPlaying);

        player.Play(true);
        // A forced stop hands the sound's handle to the stop hook, which takes the name off the
        // list.
        player.ForceStopManual();
        Assert.Empty(hooks.Playing);
    }

    [Fact]
    public void ASoundLeftOutOfTheFinishCheckNeverDelaysTheGroup()
    {
        using var t = new TestHost();
        var hooks = Hooks();
        var player = Manual(UiObject("button"), Sound("sfx_long", includeInIsFinishedCheck: false, parentToObject: false));
        player.Play(true);
        Assert.Null(hooks.Calls[0].Parent);
        t.Host.Step();
        Assert.False(player.IsPlaying);
        // The group is finished although its sound is still running, so finishing does not cut off
        // a sound left out of the check.
        Assert.Contains("sfx_long", hooks.Playing);
    }

    [Fact]
    public void ALaterSettingsComponentTakesOverTheSoundsOfItsWorld()
    {
        using var t = new TestHost();
        var first = Hooks();
        // Both components live in the same world; the one added last receives the call and the
        // first gets none.
        var second = Hooks();
        Manual(UiObject("button"), Sound("sfx_gui_buttonclick", includeInIsFinishedCheck: false)).Play(true);
        Assert.Empty(first.Calls);
        Assert.Single(second.Calls);
    }

    [Fact]
    public void AWorldWithoutASoundProviderNamesItAndOutsideAnyWorldSoundsYieldNothing()
    {
        // The inner block ends the world before the second half, which needs World.HasCurrent to
        // be false.
        using (var t = new TestHost())
        {
            var player = Manual(UiObject("button"), Sound("sfx_gui_buttonclick", includeInIsFinishedCheck: true));
            // Inside a world a missing sound provider is a setup error and throws, naming the
            // interface to register. Outside a world the same calls return null or false instead.
            var missing = Assert.Throws<Game.Core.Composition.MissingServiceException>(() => player.Play(true));
            Assert.Equal(typeof(IQPGUISoundEffects), missing.Service);
        }
        Assert.False(World.HasCurrent);
        Assert.Null(QPGUISettings.RaiseOnPlayAudioStringEffect("sfx_gui_buttonclick", null));
        Assert.False(QPGUISettings.RaiseIsPlayingAudioStringEffect("sfx_gui_buttonclick"));
        QPGUISettings.RaiseStopAudioStringEffect("not a sound");
        Assert.Null(QPGUISettings.onPlayAudioStringEffect);
    }

    [Fact]
    public void EntriesWithoutComponentsAndCustomEntriesAreFinishedAtOnce()
    {
        using var t = new TestHost();
        var definition = new QPEffectsGroupDefinition();
        definition.animations.Add(new QPPlayableAnimationObjectDefinition());
        definition.particleSystems.Add(new QPPlayableParticleSystemObjectDefinition());
        // The delay of 5 does not hold the group open: the finished event has fired exactly once
        // after a single step.
        definition.customs.Add(new QPPlayableObjectDefinition { startDelay = 5f });
        var player = Manual(UiObject("target"), definition);
        int finished = 0;
        player.AddOnFinishedEvent(() => finished++);
        player.Play(true);
        t.Host.Step();
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AParticleCopyUnderTheTargetHoldsTheFinishOnlyWhenChecked(bool includeInIsFinishedCheck)
    {
        using var t = new TestHost(0.1f);
        // The template is built detached and serves as a source; the player makes its own instance
        // under the target. playOnAwake is off so that the copy stays idle until Play.
        var template = World.Current.BuildDetached(() =>
        {
            var obj = new SceneObject("splash");
            var ps = obj.AddComponent<Engine.Rendering.ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.duration = 0.3f;
            ps.startLifetime = 0.2f;
            return obj;
        }).GetComponent<Engine.Rendering.ParticleSystem>()!;
        var definition = new QPEffectsGroupDefinition();
        definition.particleSystems.Add(new QPPlayableParticleSystemObjectDefinition { particleSystemTemplate = template, includeInIsFinishedCheck = includeInIsFinishedCheck });
        var target = UiObject("button");
        var player = Manual(target, definition);
        var copy = player.effectGroup!.particleSystems[0].particleSystemInstance!;
        Assert.Same(target.Transform, copy.Transform.Parent);
        Assert.False(copy.IsPlaying);
        player.Play(true);
        Assert.True(copy.IsPlaying);
        t.Host.Step();
        Assert.Equal(includeInIsFinishedCheck, player.IsPlaying);
        player.ForceStopManual();
        // When checked, the group is still playing, so the forced stop ends the copy's emission.
        // When unchecked, the group had already finished at the step, so the stop does not reach
        // the copy and it goes on emitting.
        Assert.Equal(includeInIsFinishedCheck, !copy.IsEmitting);
    }
}
