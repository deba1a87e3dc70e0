using Engine.Core;

namespace Game.UIKit;

/// <summary>The game's kit settings: the kit's effect sounds go through the audio manager by name (<see cref="GuiSoundEffects"/>).</summary>
public sealed class QPGUISettings : QPGUI.QPGUISettings
{
    private readonly GuiSoundEffects sounds = new();

    public override object? OnPlayAudioByStringEffect(string name, Transform? parent) => sounds.PlayAudioStringEffect(name, parent);

    public override void OnStopAudioByStringEffect(object? handle) => sounds.StopAudioStringEffect(handle);

    public override bool OnIsPlayingAudioStringEffect(string name) => sounds.IsPlayingAudioStringEffect(name);
}
