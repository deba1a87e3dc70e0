using Engine.Audio;
using Engine.Core;
using Game.Core.Constants;
using Game.UIKit.QPGUI;
using Game.UIKitLegacy;

namespace Game.UIKit;

/// <summary>
/// The game's interface sounds: the kit's effect sounds and the legacy buttons' sounds play through the audio
/// manager by name. Registered at set-up; the game's <see cref="QPGUISettings"/> plays through it.
/// </summary>
public sealed class GuiSoundEffects : IQPGUISoundEffects, IQPButtonSounds
{
    /// <summary>The handle of a sound started for the kit: the sound's name and the object it plays on.</summary>
    public sealed record GuiSound(string Name, SceneObject? AttachedTo);

    public object? PlayAudioStringEffect(string name, Transform? parent)
    {
        // The hover sound is an editor-only nicety.
        if (!KZConstants.IS_EDITOR && name == "sfx_gui_buttonover") return null;
        var audio = AudioManager.Instance;
        if (audio == null) return null;
        bool played = parent != null ? audio.PlaySound(name, parent.Object) : audio.PlaySound(name);
        return played ? new GuiSound(name, parent?.Object) : null;
    }

    public void StopAudioStringEffect(object? handle)
    {
        if (handle is GuiSound sound) AudioManager.Instance?.StopSound(sound.Name);
    }

    public bool IsPlayingAudioStringEffect(string name) => AudioManager.Instance?.IsPlaying(name) ?? false;

    public void PlayAudio(string audioName) => PlayAudioStringEffect(audioName, null);
}
