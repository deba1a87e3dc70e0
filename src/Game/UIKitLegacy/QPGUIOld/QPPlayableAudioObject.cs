using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>The hook type of playable sounds: takes the sound name.</summary>
public delegate void OnPlayAudio(string audioName);

/// <summary>
/// A sound of an effects group, played forward only and by name through the hook that the game's audio
/// settings install in their world. A sound played by name counts as finished at once.
/// </summary>
[Serializable]
public class QPPlayableAudioObject : QPPlayableObject
{
    private sealed class Hook
    {
        public OnPlayAudio? onPlayAudio;
    }

    /// <summary>
    /// Called with a sound name by the calling world's playable sounds that have no audio source of their own;
    /// none outside any world.
    /// </summary>
    public static OnPlayAudio? onPlayAudio
    {
        get => World.CurrentOrNull is { } world ? world.Service<Hook>().onPlayAudio : null;
        set { if (World.CurrentOrNull is { } world) world.Service<Hook>().onPlayAudio = value; }
    }

    public string audioName = "";

    public override void PlayInternal(bool forward)
    {
        if (!forward) return;
        if (!string.IsNullOrEmpty(audioName)) onPlayAudio?.Invoke(audioName);
    }

    public override bool IsFinished() => true;

    public override void UpdateName(int index)
    {
        if (string.IsNullOrEmpty(audioName)) { base.UpdateName(index); return; }
        dynamicName = string.Format("{0} ({1})", index, audioName);
    }
}
