using Engine.Core;

namespace Engine.Audio;

/// <summary>Where the scene hears from; sounds played at a position are heard relative to it.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The level the world hears everything at, 0 to 1 (the audio manager's master volume); 1 without an audio manager.</summary>
    public static float volume
    {
        get => AudioManager.Instance?.MasterVolume ?? 1f;
        set
        {
            if (AudioManager.Instance is { } manager) manager.MasterVolume = value;
        }
    }
}
