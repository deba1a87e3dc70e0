using Engine.Audio;
using Engine.Core;
using Game.Core.Constants;

namespace Game.UIKit;

/// <summary>The game's kit settings: the kit's effect sounds go through the audio manager by name.</summary>
public sealed class QPGUISettings : QPGUI.QPGUISettings
{
    /// <summary>The handle of a sound started for the kit: the sound's name and the object it plays on.</summary>
    public sealed record GuiSound(string Name, SceneObject? AttachedTo);

    public override object? OnPlayAudioByStringEffect(string name, Transform? parent)
    {
        // The hover sound is an editor-only nicety.
        if (!KZConstants.IS_EDITOR && name == "sfx_gui_buttonover") return null;
        var audio = AudioManager.Instance;
        if (audio == null) return null;
        bool played = parent != null ? audio.PlaySound(name, parent.Object) : audio.PlaySound(name);
        return played ? new GuiSound(name, parent?.Object) : null;
    }

    public override void OnStopAudioByStringEffect(object? handle)
    {
        if (handle is GuiSound sound) AudioManager.Instance?.StopSound(sound.Name);
    }

    public override bool OnIsPlayingAudioStringEffect(string name) => AudioManager.Instance?.IsPlaying(name) ?? false;
}
