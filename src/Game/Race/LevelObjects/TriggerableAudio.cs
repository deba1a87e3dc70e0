/*
 * Plays the sound named in Audio from OnStart to OnStop; an empty name does neither, and a missing
 * audio manager turns the calls into no-ops.
 */
using Engine.Audio;

namespace Game.Race.LevelObjects;

/// <summary>Plays a sound for the length of each run.</summary>
public sealed class TriggerableAudio : Triggerable
{
    public string Audio = "";

    protected override void OnCreated() => AudioManager.Instance?.Preload(Audio);

    public override void OnStart()
    {
        if (Audio.Length > 0) AudioManager.Instance?.PlaySound(Audio);
    }

    public override void OnStop()
    {
        if (Audio.Length > 0) AudioManager.Instance?.StopSound(Audio);
    }
}
