using Engine.Audio;
using Engine.Core;

namespace Game.Core.Audio;

/// <summary>Plays a named sound or music while enabled.</summary>
public sealed class PlayAudio : Component
{
    public enum PlayStyle { Effect = 0, Music = 1 }

    public PlayStyle Style;
    public string AudioString = "";

    protected override void OnEnabled()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        if (Style == PlayStyle.Music) audio.PlayMusic(AudioString, 1f, 0f, 0f);
        else audio.PlaySound(AudioString);
    }

    protected override void OnDisabled()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        if (Style == PlayStyle.Music) audio.StopMusic();
        else audio.StopSound(AudioString);
    }
}

/// <summary>Plays a named sound attached to its object when its scene starts.</summary>
public sealed class PlaySoundOnStart : Component
{
    public string audioID = "";

    protected override void OnStarted()
    {
        if (!string.IsNullOrEmpty(audioID)) AudioManager.Instance?.PlaySound(audioID, Object);
    }
}
