namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>The legacy kit's playable sound.</summary>
public class QPPlayableAudioObject
{
    /// <summary>Called with a sound name by playable sounds that have no audio source of their own.</summary>
    public static Action<string>? onPlayAudio;
}
