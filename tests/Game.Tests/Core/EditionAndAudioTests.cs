/*
 * Covers the components that switch scene objects by edition or platform and those that play or
 * place audio. They act when they are created, enabled or stepped, so the order of setup matters:
 * fields must be filled before the object becomes active. The tests arrange this with a deferred
 * block or an inactive object, then read the active flags or the host's audio state.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core.Audio;
using Game.Core.Editions;

namespace Game.Tests.Core;

public class EditionAndAudioTests
{
    [Fact]
    public void TheEnablerFollowsTheThirdEditionsColumn()
    {
        using var t = new TestHost();
        var og = new SceneObject("og");
        var bz = new SceneObject("bz");
        bz.SetActive(false);
        var holder = new SceneObject("holder");
        // Deferred holds back the component's creation until the list is assigned; otherwise it
        // would run without any references. Both objects start in the opposite state to the
        // expected one, so each has to be switched.
        World.Current.Deferred(() => holder.AddComponent<IPSpecificEnabler>().references = new()
        {
            new() { sceneObject = og, enableForOG = true, enableForBZ = false },
            new() { sceneObject = bz, enableForOG = false, enableForBZ = true },
        });
        Assert.False(og.ActiveSelf);
        Assert.True(bz.ActiveSelf);
    }

    /// <summary>
    /// The tests run as Android, so androidOverride wins over the default unless it is None, as in
    /// the last row. With both set to None the object keeps its authored state, here inactive.
    /// </summary>
    [Theory]
    [InlineData(PlatformSpecificObject.ObjectState.Disabled, PlatformSpecificObject.ObjectState.Enabled, true, true)]
    [InlineData(PlatformSpecificObject.ObjectState.Enabled, PlatformSpecificObject.ObjectState.Disabled, true, false)]
    [InlineData(PlatformSpecificObject.ObjectState.None, PlatformSpecificObject.ObjectState.None, false, false)]
    [InlineData(PlatformSpecificObject.ObjectState.Disabled, PlatformSpecificObject.ObjectState.None, true, false)]
    public void ThePlatformObjectTakesTheDeviceOverride(PlatformSpecificObject.ObjectState defaultState, PlatformSpecificObject.ObjectState android, bool authoredActive, bool expected)
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent");
        // Under an inactive parent the component isn't created yet. ActiveSelf is the object's own
        // flag, so the parent doesn't affect the final check.
        parent.SetActive(false);
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(parent.Transform);
        obj.SetActive(authoredActive);
        var c = obj.AddComponent<PlatformSpecificObject>();
        c.defaultState = defaultState;
        c.androidOverride = android;
        parent.SetActive(true); // created now, with its fields set
        Assert.Equal(expected, obj.ActiveSelf);
    }

    [Fact]
    public void PlayAudioPlaysWhileEnabledAndStopsWhenDisabled()
    {
        using var t = new TestHost();
        AudioManager.Register("test_music", () => new AudioClip("test_music", new short[100], 22050));
        AudioManager.Register("test_sound", () => new AudioClip("test_sound", new short[100], 22050));
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var music = obj.AddComponent<PlayAudio>();
        music.Style = PlayAudio.PlayStyle.Music;
        music.AudioString = "test_music";
        obj.AddComponent<PlaySoundOnStart>().audioID = "test_sound";
        obj.SetActive(true);
        // The music starts as soon as the object is activated, while the start sound needs the
        // following frame. Disabling the component later stops the music at once, without a step.
        Assert.Equal("test_music", t.Host.Audio.CurrentMusic);
        t.Host.Step();
        Assert.Contains("test_sound", t.Host.Sound.Played);
        music.Enabled = false;
        Assert.Null(t.Host.Audio.CurrentMusic);
    }

    [Fact]
    public void TheListenerMoverCopiesWhatItIsAskedTo()
    {
        using var t = new TestHost();
        var listener = new SceneObject("ears").AddComponent<AudioListener>();
        var mover = new SceneObject("camera").AddComponent<AudioListenerMover>();
        mover.Transform.Position = new Vector3(1, 2, 3);
        mover.Transform.Rotation = MathX.Euler(0, 45, 0);
        // The camera is turned by 45 degrees, so a listener that stays at identity proves that
        // only the position was copied.
        mover.copyRotation = false;
        t.Host.Step();
        Assert.Equal(new Vector3(1, 2, 3), listener.Transform.Position);
        Assert.Equal(Quaternion.Identity, listener.Transform.Rotation);
        Assert.Same(listener, AudioListenerUtil.Get());
    }
}
